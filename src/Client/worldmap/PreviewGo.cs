using System.Numerics;
using Vorn.Engine;

/// <summary>The draggable copy of the own city shown before a move; it stays at the scene's root.</summary>
public class PreviewGo : MapGo
{
    public const string ObjectName = "priview_go";

    public int buildRadius;
    public Vector3 position;
    public int centerHexIndex;

    public override void SetGameObject() => MapGoPlacing.Dress(this, ObjectName, ref position);

    public override Transform? GetParent() => null;

    /// <summary>The position to glide to; without the glide the model is put there at once.</summary>
    public void SetPosition(Vector3 value, bool glide)
    {
        position = value;
        if (!glide && gameObject != null && !gameObject.IsDestroyed)
        {
            gameObject.transform.position = value;
        }
    }
}
