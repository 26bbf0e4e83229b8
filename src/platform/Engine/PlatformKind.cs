namespace Tovra.Platform.Engine;

/// <summary>The platform the application runs on.</summary>
public enum PlatformKind
{
    Other,
    Android,
    iOS,
    WindowsPlayer,
    WindowsEditor,
    MacEditor,
    MacPlayer,
    LinuxPlayer,
}
