using Vorn.Engine;

/// <summary>The construction scaffold of a slot's upgrade animation, at the pose its template gives.</summary>
public class CityObjectBuildGo : CityObjectGo
{
    public float startTime;

    public CityObjectBuildGo(CityMapObject cityObject, string art)
        : base(cityObject, art)
    {
    }

    protected override void SetGameObject()
    {
        base.SetGameObject();
        go!.name = "build_" + SlotId;
        SetOldPRS();
        startTime = EngineHost.Current.Clock.realtimeSinceStartup;
    }
}
