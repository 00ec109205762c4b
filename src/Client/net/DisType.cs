namespace Vorn.Net;

/// <summary>The cause handed to the disconnect steps; the steps do the same for both.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
