using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>Marks an element whose alpha <c>CSharpTool.FindModifyAlpha</c> changes; it has no fields and does nothing itself.</summary>
public sealed class ModifyAlpha : Component;
