using System.Numerics;

/// <summary>One piece of the alliance building placement outline, green or red.</summary>
public class LandTempLineGo : LandGo
{
    public float degree;
    public Vector4 color = LandLineColors.Green;

    protected override string Prefix => "temp_line_";

    public void SetNormal() => color = LandLineColors.Green;

    public void SetError() => color = LandLineColors.Red;

    public override void SetGameObject() => LandRegionLineGo.PlaceLine(this, Prefix, 0.2f, degree, color);
}
