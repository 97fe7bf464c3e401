namespace Gravemarch.Engine;

/// <summary>Reads the device (or a script) once per frame into the input state.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
