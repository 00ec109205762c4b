using Vorn.Engine;

namespace ZK;

/// <summary>Receives the gestures of the camera rig, each with the current pointer ray.</summary>
public interface MobileRTSCamListner
{
    void OnTouchDown(Ray ray);

    void OnTouchUp(Ray ray);

    void OnTouch(Ray ray);

    void OnDragStart(Ray ray);

    void OnDragEnd(Ray ray);

    void OnDrag(Ray ray);

    void OnLongPress(Ray ray);

    void OnMouseWheel(float fValue);
}
