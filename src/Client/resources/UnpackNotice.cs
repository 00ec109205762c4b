/// <summary>What an unpack's worker thread tells its routine on the main thread.</summary>
internal readonly record struct UnpackNotice(UnpackNotice.Kinds Kind, float Total = 0, float Current = 0, string Error = "")
{
    public enum Kinds
    {
        /// <summary>The archive is at hand (copied, or opened in place).</summary>
        Ready,
        Progress,
        Done,
        Failed,
    }
}
