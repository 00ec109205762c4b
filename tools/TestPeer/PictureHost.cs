using System.Collections.Concurrent;
using System.Text;

namespace Vorn.TestPeer;

/// <summary>
/// The peer's picture server: files by path under "/image/" (the pictures) and "/avatar/" (portraits and the
/// uploaded avatars), with a recharge picture, an alliance flag and a portrait, and the bad ones a client must
/// survive: a file that is no picture, a PNG cut short and a header that claims 30000 pixels a side.
/// </summary>
public sealed class PictureHost
{
    public const string ImageRoot = "/image/";
    public const string AvatarRoot = "/avatar/";
    public const string Recharge = ImageRoot + "recharge/coins_100.png";
    public const string Flag = ImageRoot + "allianceFlag/flag_1.png";
    public const string Portrait = AvatarRoot + "playerPortrait/head_1.png";
    public const string NotAPicture = ImageRoot + "item/not_a_picture.png";
    public const string Truncated = ImageRoot + "item/truncated.png";
    public const string Huge = ImageRoot + "item/huge.png";

    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public PictureHost()
    {
        _files[Recharge] = PeerPictures.Badge(64, 230, 180, 40);
        _files[Flag] = PeerPictures.Badge(48, 60, 120, 220);
        // The flags of the world map's two flag buildings.
        _files[ImageRoot + "allianceFlag/flag_07.png"] = PeerPictures.Badge(64, 220, 40, 200);
        _files[ImageRoot + "allianceFlag/flag_02.png"] = PeerPictures.Badge(64, 240, 140, 20);
        _files[Portrait] = PeerPictures.Badge(96, 70, 170, 90);
        _files[NotAPicture] = Encoding.UTF8.GetBytes("this is not a picture");
        _files[Truncated] = PeerPictures.Truncated();
        _files[Huge] = PeerPictures.HugeHeader(30000);
    }

    /// <summary>Serves these bytes at the path (replacing a file there).</summary>
    public void Put(string path, byte[] bytes) => _files[path] = bytes;

    public bool Remove(string path) => _files.TryRemove(path, out _);

    public byte[]? Get(string path) => _files.TryGetValue(path, out var bytes) ? bytes : null;

    public bool Has(string path) => _files.ContainsKey(path);
}
