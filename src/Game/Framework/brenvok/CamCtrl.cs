using System.Numerics;

namespace brenvok;

/// <summary>
/// A map camera dragged with one finger: it moves over the ground plane against the drag, glides on
/// with a decaying speed when the finger lifts, stays inside the map's bounds, or follows a target.
/// </summary>
public class CamCtrl
{
    public static CamCtrl? Instance;

    public Vector2 mapSizeW;
    public Vector2 mapSizeH;
    public float pixelPerUnit = 100f;
    public Vector2 screenSize;
    public float screenSizeZ;
    public float cameraDefaultSize;
    public float ratio = 1f;
    public Vector2 rivisionSizeW;
    public Vector2 rivisionSizeH;
    public bool isLock;
    public bool isTouchDelegate = true;
    public float dragSpeedToTouch = 1f;
    public float dragSpeedToMouse = 1f;
    public float autoDragSpeedToTouch = 0.1f;
    public float autoDragSpeedToMouse = 0.1f;
    public Vector3 autoDragPos;

    public Vector3 CameraPosition;

    /// <summary>Works out the camera's bounds from the camera and the screen.</summary>
    public void Setup(float aspect, float screenWidth, float screenHeight, float cameraZ, Quaternion cameraRotation, float orthographicSize)
    {
        screenSize = new Vector2(aspect * screenWidth, aspect * screenHeight);
        screenSizeZ = cameraZ / MathF.Cos(cameraRotation.X);
        cameraDefaultSize = orthographicSize;
        ratio = orthographicSize / cameraDefaultSize;
        float halfX = ratio * screenSize.X * 0.5f / pixelPerUnit;
        float halfY = ratio * screenSize.Y * 0.5f / pixelPerUnit;
        rivisionSizeW = new Vector2(mapSizeW.X / pixelPerUnit + halfX, mapSizeW.Y / pixelPerUnit - halfX);
        rivisionSizeH = new Vector2(mapSizeH.X / pixelPerUnit + halfY + screenSizeZ, mapSizeH.Y / pixelPerUnit - halfY + screenSizeZ);
    }

    /// <summary>Keeps x and z inside the bounds; y is left alone.</summary>
    public Vector3 RivisionPos(Vector3 pos) => new(
        Clamp(pos.X, rivisionSizeW.X, rivisionSizeW.Y),
        pos.Y,
        Clamp(pos.Z, rivisionSizeH.X, rivisionSizeH.Y));

    // Math.Clamp would throw when the bounds cross, as they do for a map narrower than the view.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public void UpdateMove(Vector3 lastPos, Vector3 newPos, bool isDragSpeed)
    {
        var v = (lastPos - newPos) / pixelPerUnit;
        if (isDragSpeed)
            v *= dragSpeedToTouch;
        var move = new Vector3(v.X * ratio, 0f, v.Y * ratio);
        autoDragPos = move * 0.5f;
        CameraPosition = RivisionPos(CameraPosition + move);
    }

    public bool IsValidAutoMoved()
    {
        float e = 0.01f / pixelPerUnit;
        return autoDragPos.X < -e || autoDragPos.X > e || autoDragPos.Z < -e || autoDragPos.Z > e;
    }

    /// <summary>One glide step; false once the glide has died down.</summary>
    public bool GlideStep()
    {
        if (!IsValidAutoMoved())
            return false;
        autoDragPos -= autoDragPos * autoDragSpeedToTouch;
        CameraPosition = RivisionPos(CameraPosition + autoDragPos);
        return true;
    }
}
