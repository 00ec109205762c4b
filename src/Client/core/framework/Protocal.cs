namespace Stavix;

/// <summary>Network event codes handed to the scripts.</summary>
public class Protocal
{
    public const int Connect = 101;
    public const int Exception = 102;
    public const int Disconnect = 103;
}
