using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

/// <summary>A fresh engine with the application's tween defaults; the library's own defaults are restored after.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        Engine = new Engine();
        TweenSettings.ApplyStartupDefaults();
        Log.AddSink(LogSink);
    }

    protected Engine Engine { get; }

    protected MemoryLogSink LogSink { get; } = new();

    protected void Frames(int count, float deltaSeconds)
    {
        for (int i = 0; i < count; i++)
            Engine.Step(deltaSeconds);
    }

    /// <summary>A float tween 0 → 1 over <paramref name="duration"/> writing into <see cref="Value"/>.</summary>
    protected FloatTween Unit(float duration = 1f) => Tweening.Float(() => Value, v => Value = v, 1f, duration);

    protected float Value { get; set; }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        TweenSettings.RestoreLibraryDefaults();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
