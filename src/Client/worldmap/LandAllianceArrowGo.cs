using System.Numerics;
using Vorn.Engine.UI;

/// <summary>
/// The alliance guide arrow over an alliance building, placed and scaled before it hangs under its layer. Its
/// panel shows the "text" controller's page 1, and a tap on it is a tap on the building.
/// </summary>
public class LandAllianceArrowGo : LandGo
{
    public const string Art = "alliance_arrow";

    public Vector3 v3Scale = new(0.008f, 0.008f, 1f);
    public Vector3 v3Step = new(-0.4f, 3.15f, -0.228f);

    protected override string Prefix => "alliance_arrow_";

    public override string GetArt() => Art;

    public override void SetGameObject()
    {
        if (gameObject is not { } go)
        {
            return;
        }
        go.transform.localScale = v3Scale;
        Dress(Prefix, CellPosition + v3Step);
        if (go.GetComponentInChildren<UIWorldPanel>() is { } panel && LandNameGo.EnsurePackage(panel) && panel.ui is { } ui)
        {
            if (ui.GetController("text") is { PageCount: > 1 } text)
            {
                text.SelectedIndex = 1;
            }
            if (land?.landObject is { } record)
            {
                ui.Touchable = true;
                ui.OnClick.Set(_ => record.OnClick());
            }
        }
    }

    public void SetVisible(bool visible) => SetActive(visible);
}
