using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

/// <summary>
/// The update screen alone on a test engine, as the start-up manager shows it: the coroutine manager on a
/// persistent object, the start-up language table read, the screen shown. Frames step the test clock.
/// </summary>
public sealed class HotUIRig : IDisposable
{
    public HotUIRig()
    {
        Engine = new ClientTestEngine();
        var runner = new GameObject(Engine.Host, "GameManager");
        runner.AddComponent<CoroutineManager>();
        Language.Init2(null);
        Screen = new HotUI();
        Screen.Show();
    }

    public ClientTestEngine Engine { get; }

    public HotUI Screen { get; }

    /// <summary>Frames of that many seconds each.</summary>
    public void Run(double seconds, double secondsEach = 0.1) =>
        Engine.Frames((int)Math.Round(seconds / secondsEach), secondsEach);

    public string Left => Screen.leftText!.Text;

    public (string? First, string? Second) Pictures => (Screen.loader1!.Url, Screen.loader2!.Url);

    public static string Picture(int index) => $"pkg://{HotUI.PackageName}/index_{index}";

    public void Dispose()
    {
        if (!Screen.IsDisposed)
        {
            Screen.Dispose();
        }
        Engine.Dispose();
    }
}
