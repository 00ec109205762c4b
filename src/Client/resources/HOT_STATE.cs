/// <summary>The two values of a persisted update step flag.</summary>
public static class HOT_STATE
{
    public const int FAIL = 0;
    public const int SUCCEED = 1;
}
