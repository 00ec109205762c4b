namespace Stavix;

/// <summary>The scripts' sound manager; the sound players of the client do the playing.</summary>
public class SoundManager : Manager
{
}
