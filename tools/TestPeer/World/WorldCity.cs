/*
 * Holds the stocks of the world's one city, which WorldGame hands to WorldReplies.CityInfo for a
 * 4001 request. Accounts share this object, so a changed value shows for all of them.
 */
using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The city's stocks and caps, in the order of the city-information reply (4001).</summary>
public sealed class WorldCity
{
    /// <summary>
    /// Separate from the Energy of WorldJunk, which is the one OnJunkDisposal spends.
    /// </summary>
    [JsonPropertyName("energy")]
    public int Energy { get; set; }

    [JsonPropertyName("energyMax")]
    public int EnergyMax { get; set; }

    [JsonPropertyName("population")]
    public int Population { get; set; }

    [JsonPropertyName("populationMax")]
    public int PopulationMax { get; set; }

    [JsonPropertyName("oil")]
    public int Oil { get; set; }

    [JsonPropertyName("oilMax")]
    public int OilMax { get; set; }

    [JsonPropertyName("caps")]
    public int Caps { get; set; }

    [JsonPropertyName("food")]
    public int Food { get; set; }

    [JsonPropertyName("water")]
    public int Water { get; set; }

    [JsonPropertyName("wood")]
    public int Wood { get; set; }
}
