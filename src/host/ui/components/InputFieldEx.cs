using Tovra.Platform.Text;

namespace Tovra.Host.UI.Components;

/// <summary>
/// The program's own text input field: the engine's field with its text, character limit, end-of-edit and
/// value-changed events. Being a kind of its own, it is the field the UI helpers look for first on an object.
/// </summary>
public sealed class InputFieldEx : InputField;
