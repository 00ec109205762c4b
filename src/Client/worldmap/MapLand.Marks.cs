/// <summary>The battle and event marks the server pushes onto a cell.</summary>
public partial class MapLand
{
    /// <summary>The last battle-start record, none before the first.</summary>
    public MapBattleStartData? battleStartData;

    /// <summary>The last battle-result record, none before the first.</summary>
    public MapBattleResultData? battleResultData;

    /// <summary>A fight has started here: the fight mark, made afresh.</summary>
    public void BattleStart(MapBattleStartData record)
    {
        isFighting = true;
        battleStartData = record;
        battleStartGo?.Recycle();
        battleStartGo = new LandBattleStartGo();
        battleStartGo.Init(this);
        battleStartGo.CreateGameObject(null);
    }

    /// <summary>The fight here has ended: the fight mark goes, the result mark of the outcome comes.</summary>
    public void BattleResult(MapBattleResultData record)
    {
        isFighting = false;
        battleResultData = record;
        battleStartGo?.Recycle();
        battleStartGo = null;
        battleResultGo?.Recycle();
        battleResultGo = new LandBattleResultGo { result = (int)record.result };
        battleResultGo.Init(this);
        battleResultGo.CreateGameObject(null);
    }

    /// <summary>The explosion of a destroyed city; the cell needs no object record for it.</summary>
    public void DestoryCity() => ReplaceEffect(ref landDestoryCityGo, new LandDestoryCityGo());

    /// <summary>The completion effect of an alliance building: the alliance city's for building 1001, else the flag's; with its sound.</summary>
    public void SetCompletedGo(int buildId)
    {
        var effect = new LandAllianceCompletedGo();
        effect.SetArt(buildId == 1001 ? LandAllianceCompletedGo.CityArt : LandAllianceCompletedGo.FlagArt);
        ReplaceEffect(ref landAllianceCompletedGo, effect);
        SoundUtil.PlaySoundAsync(SoundUtil.ALLIANCE_COMPLETED, 1.0f);
    }

    /// <summary>The explosion of a broken alliance building.</summary>
    public void SetAllianceBrokenGo() => ReplaceEffect(ref landAllianceBrokenGo, new LandAllianceBrokenGo());

    // A previous effect that would not end by itself goes back to the pool, so that it does not stay on screen
    // for good; one that destroys itself is left to finish.
    private void ReplaceEffect<T>(ref T? slot, T effect) where T : LandGo
    {
        if (slot != null && !slot.IsAutoDestorySelf())
        {
            slot.Recycle();
        }
        slot = effect;
        effect.Init(this);
        effect.CreateGameObject(null);
    }
}
