namespace Vorn.Game;

/// <summary>The root of every top-level module and scene logic.</summary>
public class AFClass
{
    public virtual int ID => 0;
}
