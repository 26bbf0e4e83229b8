namespace Tovra.Tests.UI;

/// <summary>A table of cases that open a real window: skipped when no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.NoDisplayReason;
}
