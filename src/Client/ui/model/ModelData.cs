using System.Globalization;
using System.Numerics;

/// <summary>One placement of a model for a UI page: position, Euler angles in degrees and scale.</summary>
public sealed class ModelData
{
    public string UIName = "";
    public string ModelPath = "";
    public Vector3 Pos;
    public Vector3 Rot;
    public Vector3 Scale;

    /// <summary>
    /// A placement from the eleven texts of a model-view description: the page name, the model path and nine
    /// numbers; nothing when a number is empty or not a number. Numbers are read in the invariant format, as the
    /// descriptions are written, whatever the device's format.
    /// </summary>
    public static ModelData? CreateModelData(IReadOnlyList<string?> xmlData)
    {
        if (xmlData == null || xmlData.Count < 11)
        {
            return null;
        }
        var n = new float[9];
        for (var i = 0; i < 9; i++)
        {
            var text = xmlData[i + 2];
            if (string.IsNullOrEmpty(text) || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }
        return new ModelData
        {
            UIName = xmlData[0] ?? "",
            ModelPath = xmlData[1] ?? "",
            Pos = new Vector3(n[0], n[1], n[2]),
            Rot = new Vector3(n[3], n[4], n[5]),
            Scale = new Vector3(n[6], n[7], n[8]),
        };
    }
}
