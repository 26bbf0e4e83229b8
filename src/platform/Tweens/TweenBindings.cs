using Tovra.Platform.Animation;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;

namespace Tovra.Platform.Tweens;

/// <summary>The tween and curve types the scripts use, in the engine's Lua module.</summary>
public static class TweenBindings
{
    public static LuaBindingSet Create() => new LuaBindingSet()
        .Add<Tween>(EngineBindings.Module)
        .Add<Sequence>(EngineBindings.Module)
        .Add<FloatTween>(EngineBindings.Module)
        .Add(typeof(Tweening), EngineBindings.Module)
        .Add<EaseKind>(EngineBindings.Module)
        .Add<LoopKind>(EngineBindings.Module)
        .Add<ValueCurve>(EngineBindings.Module)
        .Add<CurveWrap>(EngineBindings.Module);
}
