using System.Numerics;
using Vorn.Engine;

/// <summary>The cross where an interception met its target.</summary>
public class PawnVolleyGo : PawnLineParentGo
{
    public const string Art = "Cross";

    /// <summary>The meeting point; the mark stands 0.4 above the ground there.</summary>
    public Vector3 position;

    public override string GetArt() => Art;

    public override string GetName() => "volley_" + LineIdText;

    public override Transform? GetParent() => lineObject?.logic.logic.pawnLineParent;

    public override void SetGameObject()
    {
        if (gameObject is not { } go)
        {
            return;
        }
        Dress(go, new Vector3(position.X, 0.4f, position.Z));
        complate?.Invoke();
    }
}
