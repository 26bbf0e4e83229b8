/*
 * Starts, steps and stops the routines of behaviours from one shared list. Start checks the owner,
 * lists the routine and runs it to its first yield; Step advances the listed routines for a phase
 * and then drops the finished ones. A stopped routine stays listed until that sweep, and the loops
 * run to a count taken beforehand, so code inside a routine can start others without disturbing a
 * loop in progress.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Platform.Engine;

/// <summary>Keeps the running routines and resumes them at the two routine phases of a frame.</summary>
internal sealed class RoutineScheduler
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Failed lookups are cached as null, so a wrong name is not searched for again.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Methods = new();

    readonly Engine _engine;
    readonly List<Routine> _running = [];

    public RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Starts a routine and runs it up to its first yield at once.</summary>
    public Routine? Start(Behaviour owner, IEnumerator? iterator, string? methodName)
    {
        if (iterator is null)
        {
            Log.Error("Routine " + (methodName ?? "") + " cannot start on '" + owner.Name + "': no iterator");
            return null;
        }
        if (owner.IsDestroyRequested || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error("Routine " + (methodName ?? iterator.GetType().Name) + " cannot start: '" + owner.Name + "' is inactive or destroyed");
            return null;
        }
        var routine = new Routine(_engine, owner, iterator, methodName);
        // Counting and listing come before the first run, because the routine may finish or be
        // stopped during it: finishing lowers the count, and stopping finds the routine through
        // the list.
        owner.RoutineCount++;
        _running.Add(routine);
        routine.Resume(RoutinePhase.Frame);
        return routine;
    }

    public Routine? StartByName(Behaviour owner, string methodName, object? argument)
    {
        var type = owner.GetType();
        // A null argument selects the parameterless method.
        bool withArgument = argument is not null;
        var method = Methods.GetOrAdd((type, methodName, withArgument), static key => Lookup(key.Item1, key.Item2, key.Item3));
        if (method is null)
        {
            Log.Error("Routine '" + methodName + "' could not be started: " + type.FullName + " has no such routine method");
            return null;
        }
        IEnumerator? iterator;
        try
        {
            // For an iterator method this only creates the iterator; its body first runs in Start.
            // An argument of the wrong type fails here, since Lookup compares just the parameter
            // count.
            iterator = (IEnumerator?)method.Invoke(owner, withArgument ? [argument] : null);
        }
        catch (Exception e)
        {
            Guard.Report(owner, methodName, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            return null;
        }
        return Start(owner, iterator, methodName);
    }

    static MethodInfo? Lookup(Type type, string name, bool withArgument)
    {
        // Goes up one class at a time because reflection on a derived type leaves out the private
        // methods of its base classes. The most derived match wins.
        for (var current = type; current is not null; current = current.BaseType)
        {
            foreach (var method in current.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && typeof(IEnumerator).IsAssignableFrom(method.ReturnType)
                    && !method.IsGenericMethodDefinition && method.GetParameters().Length == (withArgument ? 1 : 0))
                    return method;
            }
        }
        return null;
    }

    // Stopping runs the iterators' finally blocks, which may start routines: those are not stopped.
    public void StopByName(Behaviour owner, string methodName)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _running[i];
            // Routines started from an iterator have a null MethodName and are not matched by
            // name.
            if (ReferenceEquals(routine.Owner, owner) && routine.MethodName == methodName)
                routine.Stop();
        }
    }

    public void StopAll(Behaviour owner)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
                _running[i].Stop();
        }
    }

    public void Step(RoutinePhase phase)
    {
        // Routines started during the loop land past this count; Start has already run them to
        // their first yield, so they wait for the next Step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
            _running[i].Advance(phase);
        _running.RemoveAll(static routine => routine.IsFinished);
    }
}
