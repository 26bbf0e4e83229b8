using System.Numerics;

namespace Tovra.Platform.Text;

/// <summary>A laid-out line: its first character, its height and the y of its top, in pixels.</summary>
public readonly record struct TextLineInfo(int StartCharIdx, float Height, float TopY);

/// <summary>Where a character starts (x of its cursor, y of its line's top) and how far it advances.</summary>
public readonly record struct TextCharacterInfo(Vector2 CursorPos, float CharWidth);
