namespace Vorn.Engine;

/// <summary>What draws a camera's view when asked to outside the frame's own drawing (the desktop renderer).</summary>
public interface ICameraRenderer
{
    void Render(Camera camera);
}
