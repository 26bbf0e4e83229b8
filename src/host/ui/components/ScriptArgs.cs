using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Values designers set on an object for its scripts and for host components: list cells keep their
/// 1-based item index in <see cref="int1"/>, the UI helpers read <see cref="useBlurBg"/> and the integers
/// as version counters.
/// </summary>
public sealed class ScriptArgs : Component
{
    // Lower-case: scripts and templates know the fields by these names.
    public bool useBlurBg;
    public int int1;
    public int int2;
    public int int3;
    public int int4;
    public int int5;
    public float float1 = 1f;
    public string? str1;
    public string? str2;
    public string? str3;
    public string? str4;
    public string? str5;
}
