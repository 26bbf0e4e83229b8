/*
 * Supplies the host classes that the Lua tests call from scripts. Animal and Dog cover
 * inheritance, overriding and read-only members, and Calculator covers overloads, optional
 * arguments, callbacks, collections and value types. Its methods mostly return something that
 * reveals which overload ran or what arrived. Several static fields keep the last value passed or
 * created, so a test can inspect it from the host after the script has finished.
 */
using System.Numerics;
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua.Fixtures;

public enum Mood { Calm = 0, Angry = 3 }

public class Animal
{
    public string Name = "animal";
    public virtual string Speak() => "...";
    public string Describe() => "I am " + Name;
    public static int Created;
    public Animal() => Created++;
}

public class Dog : Animal
{
    /// <summary>
    /// Runs after the Animal constructor, so the name dog replaces animal.
    /// </summary>
    public Dog() => Name = "dog";
    public override string Speak() => "woof";
    public int Legs { get; } = 4;
    public Mood Mood { get; set; } = Mood.Calm;
    public const int MaxAge = 20;
    public readonly int Id = 7;
}

public sealed class Calculator
{
    public static double Add(double a, double b) => a + b;
    public static string Pick(int a) => "int";
    public static string Pick(string a) => "string";
    public static string Pick(int a, int b) => "int,int";
    public static string Pick(Animal a) => "animal";
    public static int Sum(int a, int b = 10, int c = 100) => a + b + c;
    public static string Echo(string? s) => s ?? "<null>";
    public static LuaByteBuffer Bytes(LuaByteBuffer b) => b;
    public static byte[] Array3() => [1, 0, 255];
    public static int ArrayLength(byte[] bytes) => bytes.Length;
    public static object[] Mixed() => ["a", 2.5, true];
    /// <summary>
    /// The key Count has the same name as a dictionary property, to show which of the two a
    /// script's d.Count reads.
    /// </summary>
    public static Dictionary<string, object?> Settings() => new() { ["volume"] = 0.5, ["name"] = "p1", ["Count"] = "shadowed" };
    public static List<int> Scores() => [10, 20, 30];
    /// <summary>
    /// Two of the three keys have no Lua equivalent: NaN, and a Thing already marked destroyed.
    /// </summary>
    public static Dictionary<object, int> KeysLuaCannotHold() => new() { [double.NaN] = 1, [new Thing { IsDestroyed = true }] = 2, ["kept"] = 3 };
    public static void Throw(string message) => throw new InvalidOperationException(message);
    public static Vector3 Scale(Vector3 v, float k) => v * k;
    public static string Fn(Func<int, int> f) => "r=" + f(20);
    public static string Act(Action<string> a) { a("from host"); return "called"; }
    public static string LastActed = "";
    public static Action<string> HostCallback() => text => LastActed = text;
    public static Mood Angry() => Mood.Angry;
    /// <summary>
    /// Scripts pass only n, as in SameState(1); the binding fills in the calling state.
    /// </summary>
    public static bool SameState(LuaState state, double n) => LuaState.FromL(state.L) == state && n == 1;
    public static bool IsAngry(Mood m) => m == Mood.Angry;
    public static LuaFunction? Stored;
    public static void Store(LuaFunction? f) => Stored = f;
    /// <summary>
    /// Gives -1 for nil, which keeps it apart from an empty table with length 0.
    /// </summary>
    public static int Length(LuaTable? t) => t?.Length ?? -1;
    public static Thing? Kept;
    /// <summary>
    /// Replaces Kept on each call, so the host can reach the object the script just received.
    /// </summary>
    public static Thing MakeThing() => Kept = new Thing();
    public double Total;
    public void Accumulate(double v) => Total += v;

    [LuaHidden] public static void Secret() { }
}

public sealed class Thing : ILuaDestroyable
{
    /// <summary>
    /// Settable, so that tests can mark an object destroyed while they still hold a reference to
    /// it.
    /// </summary>
    public bool IsDestroyed { get; set; }
    public string Hello() => "hello";
}
