using System.Numerics;

/// <summary>The outcome of a fight at a cell: the attack art for result 0, the defence art for any other.</summary>
public class LandBattleResultGo : LandGo
{
    public const string AttackArt = "ArtResources/Effects/Prefab/seige_fight_attack";
    public const string DefendArt = "ArtResources/Effects/Prefab/seige_fight_defend";

    public Vector3 defPos = new(0, 0.5f, 0);
    public Vector3 defSca = Vector3.One;

    /// <summary>The battle result the cell's last result record carried.</summary>
    public int result;

    protected override string Prefix => "land_battleResult_";

    public override string GetArt() => result == 0 ? AttackArt : DefendArt;

    public override void SetGameObject() => DressBeforePlacing(Prefix);

    public override void SetPosition()
    {
        LandBattleStartGo.PlaceForBattle(this, defPos, defSca);
        gameObject?.GetComponent<Vorn.Engine.Animation>()?.Play(result == 0 ? "seige_fight_win_attack" : "seige_fight_win_defend");
    }
}
