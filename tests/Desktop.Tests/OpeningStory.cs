using Vorn.Engine;

namespace Vorn.Desktop.Tests;

/// <summary>The opening story of a first launch, for runs from a fresh data folder that are about something else.</summary>
internal static class OpeningStory
{
    /// <summary>Notes in the data folder's preferences that the story was seen, as a launch that played it does; returns the folder.</summary>
    public static string Seen(string data)
    {
        var prefs = new Preferences(data, new EngineLog());
        prefs.SetInt(Stavix.AppConst.CutSceneString, 1);
        prefs.Save();
        return data;
    }
}
