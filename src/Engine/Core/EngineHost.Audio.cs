namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private IAudioDevice _audio = new SilentAudioDevice();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UI.UIPackageItem, AudioClip?> _uiClips = new();

    /// <summary>The audio device; silent unless the desktop program (or a test) puts one in.</summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set => _audio = value ?? new SilentAudioDevice();
    }

    // called straight, not through a delegate made each frame
    private void StepAudio()
    {
        try
        {
            _audio.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // A UI sound item plays on a voice of its own; its clip is read once per item.
    private void PlayUISound(UI.UIPackageItem item, float volume)
    {
        if (!_uiClips.TryGetValue(item, out var clip))
        {
            var bytes = item.GetBytes();
            clip = bytes == null ? null : AudioClip.FromBytes(item.Url, bytes, out var error) is { } c ? c : Fail(item.Url, error);
            _uiClips.AddOrUpdate(item, clip);
        }
        if (clip != null)
        {
            Guard(() => _audio.PlayOneShot(clip, volume));
        }

        AudioClip? Fail(string url, string? error)
        {
            Log.Write(LogType.Error, $"audio {url}: {error ?? "no bytes"}");
            return null;
        }
    }
}
