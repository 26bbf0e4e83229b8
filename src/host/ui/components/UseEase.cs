namespace Tovra.Host.UI.Components;

/// <summary>
/// The eases the motion components offer their authors. Each is the tween library's ease of the same number;
/// <see cref="Unset"/> takes the tween defaults' ease (linear in this host).
/// </summary>
public enum UseEase
{
    Unset = 0,
    Linear = 1,
    // The spelling is the one templates use.
    Insine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InElastic = 23,
    OutElastic = 24,
}
