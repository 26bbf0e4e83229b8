namespace Tovra.Platform.Engine;

/// <summary>A source of input events that takes the user's place; see <see cref="Input.Driver"/>.</summary>
public interface IInputDriver
{
    /// <summary>Reports this frame's events through <paramref name="input"/>'s reporting methods; called once per frame.</summary>
    void ReportFrame(Input input);
}
