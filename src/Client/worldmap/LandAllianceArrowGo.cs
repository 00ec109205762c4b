using System.Numerics;

/// <summary>The alliance guide arrow over an alliance building, placed and scaled before it hangs under its layer.</summary>
public class LandAllianceArrowGo : LandGo
{
    public const string Art = "alliance_arrow";

    public Vector3 v3Scale = new(0.008f, 0.008f, 1f);
    public Vector3 v3Step = new(-0.4f, 3.15f, -0.228f);

    protected override string Prefix => "alliance_arrow_";

    public override string GetArt() => Art;

    public override void SetGameObject()
    {
        if (gameObject is { } go)
        {
            go.transform.localScale = v3Scale;
        }
        Dress(Prefix, CellPosition + v3Step);
    }

    public void SetVisible(bool visible) => SetActive(visible);
}
