using System.Globalization;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// One coloured hex tile of a placement or preview grid, made in place from a template the world map logic
/// loaded at level load; a tile made so is destroyed, never pooled.
/// </summary>
public class ManorGridTempGo : TempGo
{
    public bool isCreate;
    public Vector4 color;
    public bool isSetColor;

    public override void Recycle()
    {
        base.Recycle();
        isSetColor = false;
        color = default;
        DestroyMade();
    }

    public override void Destory()
    {
        base.Destory();
        DestroyMade();
    }

    /// <summary>Makes the tile from the template; without one nothing shows.</summary>
    public void Create(GameObject? template)
    {
        if (template == null || template.IsDestroyed)
        {
            return;
        }
        gameObject = GameObject.Instantiate(template);
        isCreate = true;
        SetGameObject();
    }

    public override void SetGameObject()
    {
        if (gameObject is not { } go)
        {
            return;
        }
        go.SetActive(true);
        go.name = "temp_grid_" + nameFlag + VectorText(position);
        go.transform.position = position;
        if (parent != null && go.transform.parent != parent)
        {
            go.transform.SetParent(parent, true);
        }
        if (isSetColor)
        {
            LandLineColors.Paint(go, color);
        }
    }

    public void SetColor(Vector4 value)
    {
        color = value;
        isSetColor = true;
        if (gameObject != null && !gameObject.IsDestroyed)
        {
            LandLineColors.Paint(gameObject, value);
        }
    }

    private void DestroyMade()
    {
        if (isCreate && gameObject != null)
        {
            GameObject.Destroy(gameObject);
        }
        gameObject = null;
        isCreate = false;
    }

    // As the engine writes a vector: one decimal per component.
    private static string VectorText(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}
