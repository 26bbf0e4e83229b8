using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.UiApi;

public static partial class CSharpTool
{
    /// <summary>
    /// The click record the input bindings keep on an object: the button actions they added
    /// (<see cref="callActions"/>, which striking a click runs) and the Lua functions a pointer click calls
    /// (<see cref="funcs"/>). A clone starts with empty lists; destroying the object releases the functions.
    /// </summary>
    public sealed class Args : Component
    {
        const int InitialCapacity = 3;

        // Lower-case: the names the input bindings are written against.
        [NotCloned] public List<Action> callActions = new(InitialCapacity);
        [NotCloned] public List<LuaFunction> funcs = new(InitialCapacity);

        protected override void OnDestroying()
        {
            base.OnDestroying();
            foreach (var func in funcs)
                func.Dispose();
            funcs.Clear();
            callActions.Clear();
        }
    }
}
