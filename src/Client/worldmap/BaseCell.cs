/*
 * Holds the common state of a map cell record and its clean-up, which derived records extend by
 * overriding Release. MapObjectType keeps its value through Release.
 */
using Vorn.Engine;

namespace Vorn.Game;

/// <summary>A script-side record of a world map cell's object; the scripts make and fill it.</summary>
public class BaseCell
{
    public WordMapObjType MapObjectType;
    public int MapID;
    public long ObjectID;
    public string? Name;
    public GameObject? ObjectPrefab;
    public PlayerRelation RelationType;
    public byte HasToopStay;
    public PlayerRelation StayTroopRelation;

    public virtual void Init()
    {
    }

    public virtual void Release()
    {
        MapID = -1;
        HasToopStay = 0;
        StayTroopRelation = PlayerRelation.None;
        DestroyAndClear(ref ObjectPrefab);
    }

    /// <summary>
    /// Takes the field by ref so it ends up null, which makes a repeated call do nothing.
    /// </summary>
    protected static void DestroyAndClear(ref GameObject? go)
    {
        if (go != null)
        {
            GameObject.Destroy(go);
            go = null;
        }
    }
}
