using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UiApi;

public static partial class CSharpTool
{
    /// <summary>
    /// The click record the input bindings keep on an object: the button actions they added
    /// (<see cref="callActions"/>, which striking a click runs) and the Lua functions a pointer click calls
    /// (<see cref="funcs"/>; a nil entry is kept and calls nothing). A clone starts with empty lists;
    /// destroying the object releases the functions.
    /// </summary>
    public sealed class Args : Component
    {
        const int InitialCapacity = 3;

        // Lower-case: the names the input bindings are written against.
        [NotCloned] public List<Action> callActions = new(InitialCapacity);
        [NotCloned] public List<LuaFunction?> funcs = new(InitialCapacity);

        /// <summary>Puts a new empty list in place of <see cref="funcs"/> and releases the functions of the old one.</summary>
        internal void ResetFuncs()
        {
            var old = funcs;
            funcs = new(InitialCapacity);
            Release(old);
        }

        /// <summary>The pointer relay's click: every function of <see cref="funcs"/>, in order, with the selected object.</summary>
        internal void CallFuncs(PointerEventData eventData)
        {
            var selected = eventData.SelectedObject;
            // As the list stands when the click begins: functions added by a call are called from the next click.
            var list = funcs;
            for (int i = 0, count = list.Count; i < count && i < list.Count; i++)
            {
                if (list[i] is { IsAlive: true } func)
                    func.Call(selected);
            }
        }

        /// <summary>Every function of <see cref="funcs"/>, in order, with no arguments.</summary>
        internal void CallFuncs()
        {
            var list = funcs;
            for (int i = 0, count = list.Count; i < count && i < list.Count; i++)
            {
                if (list[i] is { IsAlive: true } func)
                    func.Call();
            }
        }

        /// <summary>Every recorded button action, in order.</summary>
        internal void CallActions()
        {
            var list = callActions;
            for (int i = 0, count = list.Count; i < count && i < list.Count; i++)
                list[i]();
        }

        protected override void OnDestroying()
        {
            base.OnDestroying();
            Release(funcs);
            callActions.Clear();
        }

        static void Release(List<LuaFunction?> functions)
        {
            foreach (var func in functions)
                func?.Dispose();
            functions.Clear();
        }
    }
}
