/// <summary>The pages of the update screen's controller "type".</summary>
public static class HOTUI_TYPE
{
    public const int Init = 0;
    public const int SingleProgress = 1;
    public const int DounbleProgress = 2;
    public const int Decompression = 3;
    public const int CenterNotice = 4;
    public const int LeftNotice = 5;
}
