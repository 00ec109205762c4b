/*
 * Checks that preferences survive a round trip through their file, and what happens when that file
 * is corrupt, half written or impossible to write. The tests create further Preferences objects on
 * the same folder, since a new object must read the file and so shows what was really saved. Most
 * build their own store, while the end-of-frame test uses the host's, which Frames saves. Errors
 * are counted through the engine log.
 */
namespace Vorn.Engine.Tests.Services;

public class PreferencesTests
{
    [Fact]
    public void Values_round_trip_through_the_file_with_their_kinds()
    {
        using var engine = new TestEngine();
        var prefs = new Preferences(engine.DataPath, engine.Host.Log);
        prefs.SetInt("CUTSCENE", 1);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetString("VORNID", "{\"json\": \"é\"}");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = new Preferences(engine.DataPath, engine.Host.Log);
        Assert.Equal(1, again.GetInt("CUTSCENE"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("{\"json\": \"é\"}", again.GetString("VORNID"));
        Assert.False(again.HasKey("gone"));
        // VORNID holds a string, so asking for an int gives the passed default instead of
        // converting or throwing.
        Assert.Equal(7, again.GetInt("VORNID", 7)); // a key holds one kind
        again.DeleteAll();
        again.Save();
        Assert.False(new Preferences(engine.DataPath, engine.Host.Log).HasKey("CUTSCENE"));
    }

    /// <summary>
    /// The file maps each key to an object naming its kind, as in {"a": {"int": 1}}. The cases
    /// break this at different depths: no JSON, an array at the top, a value that does not fit its
    /// kind, and a bare number in place of the object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    [InlineData("{\"a\": 5}")]
    public void A_corrupt_file_gives_one_error_and_the_defaults(string content)
    {
        using var engine = new TestEngine();
        var errors = new List<string>();
        // Subscribed before the store is created, so that an error raised while loading is counted
        // too.
        engine.Host.Log.MessageReceived += (text, _, t) =>
        {
            if (t == LogType.Error)
            {
                errors.Add(text);
            }
        };
        Directory.CreateDirectory(engine.DataPath);
        File.WriteAllText(Path.Combine(engine.DataPath, Preferences.FileName), content);

        var prefs = new Preferences(engine.DataPath, engine.Host.Log);
        Assert.Equal(3, prefs.GetInt("a", 3));
        Assert.False(prefs.HasKey("b"));
        // Two lookups still give one error, and the unreadable file is kept under the .bad name
        // rather than lost.
        Assert.Single(errors);
        Assert.True(File.Exists(Path.Combine(engine.DataPath, Preferences.FileName + ".bad")));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_values()
    {
        using var engine = new TestEngine();
        var prefs = new Preferences(engine.DataPath, engine.Host.Log);
        prefs.SetInt("serverindex", 4);
        prefs.Save();
        // What an interrupted save leaves: a half-written temporary file beside the intact old one.
        File.WriteAllText(Path.Combine(engine.DataPath, Preferences.FileName + ".tmp"), "{\"serverindex\": {\"int\": 9");

        var reopened = new Preferences(engine.DataPath, engine.Host.Log);
        // The answer is 4 from the real file; 9 would mean that the temporary file had been read.
        Assert.Equal(4, reopened.GetInt("serverindex"));
    }

    [Fact]
    public void The_engine_saves_changes_at_the_end_of_the_frame()
    {
        using var engine = new TestEngine();
        engine.Host.Prefs.SetString("INSTALLID", "abc");
        // Setting a value changes memory only; the file appears when the frame ends.
        Assert.False(File.Exists(engine.Host.Prefs.FilePath));
        engine.Frames(1);
        Assert.Equal("abc", new Preferences(engine.DataPath, engine.Host.Log).GetString("INSTALLID"));
    }

    [Fact]
    public void A_failing_save_is_reported_once_until_the_next_change()
    {
        using var engine = new TestEngine();
        var errors = 0;
        engine.Host.Log.MessageReceived += (_, _, t) => errors += t == LogType.Error ? 1 : 0;
        // A file where the folder should be: every save fails.
        var blocked = Path.Combine(engine.DataPath, "blocked");
        Directory.CreateDirectory(engine.DataPath);
        File.WriteAllText(blocked, "");
        var prefs = new Preferences(blocked, engine.Host.Log);

        prefs.SetInt("a", 1);
        // Each call tries a store that is still dirty and fails, but the first failure alone is
        // logged, which keeps a lasting fault from filling the log every frame.
        for (var i = 0; i < 5; i++)
        {
            prefs.SaveIfDirty();
        }
        Assert.Equal(1, errors);
        // A new change allows one more report. The store stays dirty after the failure, so the
        // value is not taken as saved.
        prefs.SetInt("a", 2);
        prefs.SaveIfDirty();
        Assert.Equal(2, errors);
        Assert.True(prefs.Dirty);
    }
}
