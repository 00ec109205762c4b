/*
 * Shows the upgrade effect at the slot's anchor once loaded; CityMapObject.Tick releases it by
 * startTime.
 */
using System.Numerics;
using Vorn.Engine;

/// <summary>The effect that ends a slot's upgrade animation, with its voice line.</summary>
public class CityObjectUpgradeEffectGo : CityObjectGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_upgrade_big";
    public const string Sound = "SoundEffect/voice/sounds_voice_saraconstuctionupgraded";

    public float startTime;

    public CityObjectUpgradeEffectGo(CityMapObject cityObject)
        : base(cityObject, Art)
    {
    }

    protected override void SetGameObject()
    {
        base.SetGameObject();
        go!.name = "upgrade_effect_" + SlotId;
        go.transform.localPosition = Vector3.Zero;
        // Timed from arrival, so a slow load does not shorten the effect: arriving at 10 s, it
        // goes at the first tick from 12 s.
        startTime = EngineHost.Current.Clock.realtimeSinceStartup;
        SoundUtil.PlaySound(Sound, 1);
    }
}
