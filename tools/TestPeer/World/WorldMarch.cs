using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// A march on the peer's world map: the client's march record fields, with when it set out (seconds after the
/// map was made) and how long it takes; its remaining length and time follow from the peer's clock.
/// </summary>
public sealed class WorldMarch
{
    [JsonPropertyName("id")]
    public long Id { get; set; }

    [JsonPropertyName("teamId")]
    public long TeamId { get; set; }

    [JsonPropertyName("begin")]
    public int Begin { get; set; }

    [JsonPropertyName("end")]
    public int End { get; set; }

    /// <summary>255 none, 0 self, 1 alliance, 2 truce, 3 friendly, 4 enemy.</summary>
    [JsonPropertyName("relation")]
    public byte Relation { get; set; }

    [JsonPropertyName("enemy")]
    public byte Enemy { get; set; }

    [JsonPropertyName("art")]
    public string Art { get; set; } = "";

    [JsonPropertyName("isReturn")]
    public byte IsReturn { get; set; }

    /// <summary>1: an interception of <see cref="VolleyId"/>.</summary>
    [JsonPropertyName("teamType")]
    public byte TeamType { get; set; }

    [JsonPropertyName("volleyId")]
    public long VolleyId { get; set; }

    [JsonPropertyName("volleyMet")]
    public byte VolleyMet { get; set; }

    [JsonPropertyName("volleyLength")]
    public double VolleyLength { get; set; }

    [JsonPropertyName("totalLength")]
    public double TotalLength { get; set; }

    [JsonPropertyName("speed")]
    public double Speed { get; set; }

    /// <summary>Seconds after the map was made that the march set out.</summary>
    [JsonPropertyName("start")]
    public double Start { get; set; }

    [JsonPropertyName("duration")]
    public double Duration { get; set; }

    /// <summary>Set by a speed change: from that time (ms after the map was made) the length then left takes the time then left.</summary>
    [JsonIgnore]
    public (long AtMs, double LengthLeft, long TimeLeftMs)? Leg { get; set; }

    /// <summary>Milliseconds still to go at a time (milliseconds after the map was made); none before the start or after the end.</summary>
    public long? RemainMs(long atMs)
    {
        var left = Leg is { } leg ? leg.AtMs + leg.TimeLeftMs - atMs : (long)((Start + Duration) * 1000) - atMs;
        return atMs < (long)(Start * 1000) || left <= 0 ? null : left;
    }

    /// <summary>The length still to go when so many milliseconds are left.</summary>
    public double RemainLength(long atMs, long remainMs)
    {
        if (Leg is { } leg)
        {
            return leg.TimeLeftMs <= 0 ? 0 : leg.LengthLeft * remainMs / leg.TimeLeftMs;
        }
        return Duration <= 0 ? 0 : TotalLength * remainMs / (Duration * 1000);
    }

    /// <summary>The march record as the client reads it, at a time after the map was made.</summary>
    public void Write(FrameBuilder f, long atMs, long remainMs)
    {
        f.Long(Id).Long(TeamId).Int(Begin).Int(End).Byte(Relation).Byte(Enemy).String(Art).Byte(IsReturn).Byte(TeamType);
        if (TeamType == 1)
        {
            f.Long(VolleyId).Byte(VolleyMet);
            if (VolleyMet == 1)
            {
                f.Double(VolleyLength);
            }
        }
        f.Double(TotalLength).Double(RemainLength(atMs, remainMs)).Long(remainMs).Double(Speed);
    }
}
