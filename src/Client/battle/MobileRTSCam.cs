using System.Numerics;
using Vorn.Engine;

namespace ZK;

/// <summary>
/// The camera rig of a top-down scene: a root that moves over the ground carries the camera as a child at a
/// distance along its local z. One finger (or the mouse) pans the root with inertia, a still press becomes a
/// tap or a long press, the wheel and a two-finger pinch zoom while the ground point under the pointer stays
/// put, and the root stays inside a rectangle. Presses on the UI are left to the UI. It runs after all other
/// per-frame work.
/// </summary>
public class MobileRTSCam : Component
{
    // A pointer this far (pixels) from where the pan was last applied moves the root.
    private const float DragPixels = 10f;

    /// <summary>The rig created last.</summary>
    public static MobileRTSCam? instance;

    public MobileRTSCamListner? Listner;

    public Transform? trCamera;

    public Transform? trCameraRoot;

    public bool camPanningUse = true;

    public bool BorderUse = true;

    public float XMin = -30f;

    public float XMax = 30f;

    public float ZMin = -30f;

    public float ZMax = 30f;

    public float zoomMax = 50f;

    public float zoomMin = 20f;

    public float zoomCurrent = -34f;

    public float zoomSpeed = 2f;

    public bool InertiaUse = true;

    public float LongTabPeriod = 0.5f;

    public bool bEnableDrag = true;

    public Plane xzPlane;

    public Ray ray;

    private Camera? _camera;
    private bool bInTouch;
    private bool Dragged;
    private Vector3 mousePosStart;
    private Vector3 vPickStart;
    private Vector3 vPickOld;
    private Vector3 vCamRootPosOld;
    private Vector3 vCameraPanDir;
    private bool InertiaActive;
    private Vector3 InertiaSpeed;
    private float InertiaAge;
    private bool InZoom;
    private bool LongTabCheck = true;
    private float ClickAfter;
    private bool InPinch;
    private PinchType pinchType = PinchType.None;
    private float fPinchDistanceStart;
    private Vector3 vPinchPickCenterStart;
    private Vector2 vPinchStart0;
    private Vector2 vPinchStart1;
    private float ZoomStart;

    protected override void Awake()
    {
        instance = this;
        // This program has no engine UI beside the toolkit, so there is no "Canvas" raycaster to switch off
        // during a press.
        xzPlane = new Plane(Vector3.UnitY, 0f);
        _camera = trCamera?.gameObject.GetComponent<Camera>();
        if (trCamera != null)
        {
            zoomCurrent = -trCamera.localPosition.Z;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Moves the root, kept inside the rectangle when the border is on.</summary>
    public void SetCameraPosition(Vector3 vPos)
    {
        if (BorderUse)
        {
            vPos.X = Math.Clamp(vPos.X, XMin, MathF.Max(XMin, XMax));
            vPos.Z = Math.Clamp(vPos.Z, ZMin, MathF.Max(ZMin, ZMax));
        }
        if (trCameraRoot != null)
        {
            trCameraRoot.position = vPos;
        }
    }

    /// <summary>The zoom within its limits: the orthographic size, or the camera's distance behind the root.</summary>
    public void SetCameraZoom(float value)
    {
        zoomCurrent = Math.Clamp(value, zoomMin, MathF.Max(zoomMin, zoomMax));
        if (_camera != null && _camera.orthographic)
        {
            _camera.orthographicSize = zoomCurrent;
        }
        else if (trCamera != null)
        {
            trCamera.localPosition = new Vector3(0f, 0f, -zoomCurrent);
        }
    }

    /// <summary>Moves the root so that the ground point picked at the start stays under the screen point.</summary>
    public void UpjustPickPos(Vector3 vTouch, Vector3 vPickStart)
    {
        var pick = Pick(vTouch);
        vCameraPanDir = pick - vPickStart;
        SetCameraPosition(vCamRootPosOld - vCameraPanDir);
    }

    public void SetCameraZoomRatio(float fRatio) => SetCameraZoom(zoomMin + (zoomMax - zoomMin) * fRatio);

    protected override void LateUpdate()
    {
        var input = Engine.Pointer;
        var ui = Engine.UIRoot;
        var pointer = input.mousePosition;
        var root = trCameraRoot?.position ?? Vector3.Zero;

        if (InertiaUse)
        {
            if (InertiaActive && InertiaSpeed.Length() > 0.01f)
            {
                SetCameraPosition(root - InertiaSpeed);
                InertiaSpeed *= 1f - MathF.Min(InertiaAge, 1f);
                InertiaAge += Engine.Clock.smoothDeltaTime * 0.3f;
            }
            else
            {
                InertiaActive = false;
            }
        }

        if (InPinch && input.touchCount < 2)
        {
            InPinch = false;
            bInTouch = false;
            pinchType = PinchType.None;
            camPanningUse = true;
        }

        if (Camera.main is { } main)
        {
            ray = main.ScreenPointToRay(pointer);
        }

        if (input.GetMouseButton(0))
        {
            if (ui.IsTouchOnUI)
            {
                return;
            }
            if (bInTouch && input.touchCount <= 1)
            {
                if (Vector3.Distance(pointer, mousePosStart) > DragPixels)
                {
                    if (!Dragged)
                    {
                        Dragged = true;
                        Listner?.OnDragStart(ray);
                    }
                    Listner?.OnDrag(ray);
                    if (camPanningUse)
                    {
                        var pick = PanPick(pointer);
                        vCameraPanDir = pick - vPickStart;
                        if (bEnableDrag)
                        {
                            SetCameraPosition(vCamRootPosOld - vCameraPanDir);
                        }
                        vPickOld = pick;
                    }
                    mousePosStart = pointer;
                }
                else if (Dragged)
                {
                    Listner?.OnDrag(ray);
                    if (camPanningUse)
                    {
                        vPickOld = PanPick(pointer);
                    }
                }
                else
                {
                    ClickAfter += Engine.Clock.deltaTime;
                    if (LongTabCheck && ClickAfter > LongTabPeriod)
                    {
                        LongTabCheck = false;
                        Listner?.OnLongPress(ray);
                    }
                }
            }
            if (!bInTouch)
            {
                bInTouch = true;
                ClickAfter = 0f;
                LongTabCheck = true;
                Dragged = false;
                mousePosStart = pointer;
                Listner?.OnTouchDown(ray);
                vPickStart = vPickOld = Pick(pointer);
                vCamRootPosOld = trCameraRoot?.position ?? Vector3.Zero;
                if (InertiaUse)
                {
                    InertiaActive = false;
                    InertiaAge = 0f;
                    InertiaSpeed = Vector3.Zero;
                }
            }
        }
        else if (bInTouch)
        {
            bInTouch = false;
            Listner?.OnTouchUp(ray);
            if (Dragged)
            {
                // Released over the toolkit's UI: the drag still ends for the listener, so that it is never
                // left mid-drag, but without inertia, and the frame's work ends there.
                var onUI = ui.IsTouchOnUI;
                if (!onUI && InertiaUse && InertiaSpeed.Length() > 0.01f)
                {
                    InertiaActive = true;
                }
                Listner?.OnDragEnd(ray);
                if (onUI)
                {
                    return;
                }
            }
            else
            {
                Listner?.OnTouch(ray);
            }
        }

        var wheel = input.ScrollWheelAxis;
        Listner?.OnMouseWheel(wheel);
        if (wheel != 0f)
        {
            if (!InZoom)
            {
                mousePosStart = pointer;
                vPickStart = Pick(pointer);
                vCamRootPosOld = trCameraRoot?.position ?? Vector3.Zero;
                InZoom = true;
            }
            SetCameraZoom(zoomCurrent - wheel * zoomSpeed);
            UpjustPickPos(pointer, vPickStart);
        }
        else
        {
            InZoom = false;
        }

        if (input.touchCount == 2)
        {
            Pinch(input.GetTouchPosition(0), input.GetTouchPosition(1));
        }
    }

    private void Pinch(Vector2 p0, Vector2 p1)
    {
        var dist = Vector2.Distance(p0, p1);
        var centre = p0 + (p1 - p0) * 0.5f;
        var screenCentre = new Vector3(centre, 0f);
        if (Camera.main is { } main)
        {
            ray = main.ScreenPointToRay(screenCentre);
        }
        var centrePick = Pick(screenCentre);
        if (!InPinch)
        {
            vPinchStart0 = p0;
            vPinchStart1 = p1;
            ZoomStart = zoomCurrent;
            vCamRootPosOld = trCameraRoot?.position ?? Vector3.Zero;
            fPinchDistanceStart = dist;
            vPinchPickCenterStart = centrePick;
            InPinch = true;
            camPanningUse = false;
            return;
        }
        var m0 = p0 - vPinchStart0;
        var m1 = p1 - vPinchStart1;
        if (m0.Length() > 1f && m1.Length() > 1f)
        {
            var a1 = Angle(m1, Vector2.UnitY);
            var a2 = Angle(m0, m1);
            pinchType = (a1 < 30f || a1 > 150f) && a2 < 50f ? PinchType.Up
                : a2 < 30f || a2 > 150f ? PinchType.Zoom
                : PinchType.Rotate;
        }
        if (pinchType == PinchType.Up)
        {
            return;
        }
        SetCameraZoom(ZoomStart + (dist - fPinchDistanceStart) * zoomSpeed * -0.05f);
        if (pinchType is PinchType.Zoom or PinchType.Rotate)
        {
            UpjustPickPos(screenCentre, vPinchPickCenterStart);
        }
    }

    // The pick of a pan frame, feeding the inertia with the ground moved since the last frame.
    private Vector3 PanPick(Vector3 pointer)
    {
        var pick = Pick(pointer);
        if (InertiaUse)
        {
            InertiaSpeed = 0.5f * InertiaSpeed + (pick - vPickOld);
        }
        return pick;
    }

    /// <summary>Where the camera ray through a screen point meets the ground plane, relative to the root.</summary>
    private Vector3 Pick(Vector3 screen)
    {
        var camera = _camera ?? Camera.main;
        if (camera == null)
        {
            return Vector3.Zero;
        }
        var r = camera.ScreenPointToRay(screen);
        var along = Vector3.Dot(xzPlane.Normal, r.direction);
        // Parallel to the ground: no meeting point, the ray's origin stands in for it.
        var enter = MathF.Abs(along) < 1e-6f ? 0f : -(Vector3.Dot(xzPlane.Normal, r.origin) + xzPlane.D) / along;
        return r.GetPoint(enter) - (trCameraRoot?.position ?? Vector3.Zero);
    }

    private static float Angle(Vector2 a, Vector2 b)
    {
        var d = a.Length() * b.Length();
        if (d < 1e-12f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * 180f / MathF.PI;
    }
}
