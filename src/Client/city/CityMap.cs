using Vorn.Net;

/// <summary>
/// The city map of building and facility slots, one for the whole run. Only the operations the core runtime
/// calls are here; the slots, their scene objects and the two building messages' bodies come with the city view.
/// </summary>
public class CityMap
{
    private static CityMap? _inst;

    public static CityMap Inst => _inst ??= new CityMap();

    internal static void ResetForTests() => _inst = null;

    /// <summary>Set once the city scene's slots have been set up.</summary>
    public bool IsInit { get; private set; }

    /// <summary>Forgets the slots; before every re-login, return to the login screen and new game.</summary>
    public void Clear()
    {
        IsInit = false;
        Release();
    }

    /// <summary>The building base reply 5021, read after its status byte.</summary>
    public void Handle5021(CNetMessage msg)
    {
    }

    /// <summary>The building reply 5002, read after its status byte.</summary>
    public void Handle5002(CNetMessage msg)
    {
    }

    public void Tick()
    {
    }

    /// <summary>Releases the slots' scene objects; the table of slots stays.</summary>
    public void Release()
    {
    }
}
