namespace Idleworks.Engine.Input;

/// <summary>
/// Where a host's input comes from: called once at the start of every frame, before the frame runs, to report what the
/// player did since the last one. The desktop window is one source; <see cref="InputDriver"/> is the scripted one.
/// </summary>
public interface IInputSource
{
    void Feed(InputState input);
}
