namespace Vorn.Engine.Platform;

/// <summary>A signed-in user's token and user id. The token is a credential: it is never written to a log.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId)
{
    public override string ToString() => "token of " + UserId.Length + " character user id";
}
