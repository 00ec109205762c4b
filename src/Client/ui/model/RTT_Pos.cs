using System.Numerics;
using Vorn.Engine;

/// <summary>The placements of a model for the pages it is shown on, keyed by page name.</summary>
public class RTT_Pos : Component
{
    public List<ModelData> Data = new();

    private SoundModel? _soundModel;

    protected override void Awake() => _soundModel = GetComponent<SoundModel>();

    /// <summary>Places the model in world space for <paramref name="uiName"/> and mutes it; an unknown name puts it at (1, 1, 1) everywhere.</summary>
    public void SetData(string uiName)
    {
        var (pos, rot, scale) = Find(uiName);
        transform.position = pos;
        transform.eulerAngles = rot;
        transform.localScale = scale;
        // Models in page views stay silent; it applies when the model's parts next finish loading.
        if (_soundModel != null)
        {
            _soundModel.Volume = 0;
        }
    }

    /// <summary>As <see cref="SetData"/>, in the parent's space, leaving the sound alone.</summary>
    public void SetLocalData(string uiName)
    {
        var (pos, rot, scale) = Find(uiName);
        transform.localPosition = pos;
        transform.eulerAngles = rot;
        transform.localScale = scale;
    }

    private (Vector3 Pos, Vector3 Rot, Vector3 Scale) Find(string uiName)
    {
        var data = Data.FirstOrDefault(d => d.UIName == uiName);
        return data == null ? (Vector3.One, Vector3.One, Vector3.One) : (data.Pos, data.Rot, data.Scale);
    }
}
