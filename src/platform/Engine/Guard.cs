namespace Tovra.Platform.Engine;

/// <summary>Runs a step of a behaviour so that a failing step is logged and the others still run.</summary>
internal static class Guard
{
    public static void Run(Behaviour behaviour, string step, Action<Behaviour> action)
    {
        try
        {
            action(behaviour);
        }
        catch (Exception e)
        {
            Report(behaviour, step, e);
        }
    }

    public static void Run<T>(Behaviour behaviour, string step, T argument, Action<Behaviour, T> action)
    {
        try
        {
            action(behaviour, argument);
        }
        catch (Exception e)
        {
            Report(behaviour, step, e);
        }
    }

    public static void Report(EngineObject source, string step, Exception e) =>
        Log.Error(source.GetType().FullName + "." + step + " failed on '" + source.Name + "': " + e);
}
