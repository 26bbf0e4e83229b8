namespace Tovra.Platform.UI;

/// <summary>How a content-size fitter sizes one axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
