/// <summary>What a land of the formation ground holds.</summary>
public enum FormationLandType
{
    /// <summary>Not usable yet.</summary>
    Lock = 0,

    /// <summary>Free: a plus marker invites the player to place a troop.</summary>
    Empty = 1,

    /// <summary>A troop led by an officer stands on it.</summary>
    Full = 2,

    /// <summary>The core land.</summary>
    Center = 3,
}
