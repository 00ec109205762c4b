using Vorn.Engine;

/// <summary>
/// Keeps a flat object parallel to the image plane of the scene's main camera, found when it first runs. A
/// scene without a main camera then is looked at again on later frames; meanwhile the object keeps its rotation.
/// </summary>
public class LookatCamera : Component
{
    public Camera? m_Camera;

    protected override void Start() => m_Camera = Camera.main;

    protected override void LateUpdate()
    {
        m_Camera ??= Camera.main;
        if (m_Camera != null)
        {
            LookatCamera2.Face(transform, m_Camera);
        }
    }
}
