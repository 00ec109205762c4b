/*
 * Subscribes to LoadAllAction of the VConnection on its own object and, when that is raised,
 * copies Volume to the audio source of the first child under each connection's point, so a later
 * change to Volume waits for the next raise.
 */
using Vorn.Engine;

/// <summary>Sets the volume of the sounds that the attached parts of its model play, each time they are all attached.</summary>
public class SoundModel : Component
{
    public float Volume = 1;

    private VConnection? _connection;

    protected override void Awake()
    {
        _connection = GetComponent<VConnection>();
        if (_connection != null)
        {
            _connection.LoadAllAction += ChangeSound;
        }
    }

    public void ChangeSound()
    {
        if (_connection == null)
        {
            return;
        }
        foreach (var connection in _connection.connections)
        {
            // A connection with no point or an empty one is skipped, which also keeps the index 0
            // below in range.
            if (connection.Point is not { } anchor || anchor.Children.Count == 0)
            {
                continue;
            }
            var child = anchor.Children[0];
            if (child.gameObject.GetComponent<AniCallBack>() is { audioSource: { } source })
            {
                source.volume = Volume;
            }
            else
            {
                VGLog.DebugError("{0}", child.gameObject.name + ":Don`t fount sound");
            }
        }
    }
}
