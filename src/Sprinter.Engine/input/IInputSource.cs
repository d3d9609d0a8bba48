namespace Sprinter.Engine.Input;

/// <summary>Fills the input of one step. The desktop reads the devices; tests script or replay frames.</summary>
public interface IInputSource
{
    void Fill(InputFrame frame);
}
