/*
 * Starts engine hosts on a private temporary folder and compares the device ids they report. Id
 * creates a new host on each call, so an id that stays the same must have come from the file and
 * not from memory.
 */
namespace Vorn.Engine.Tests.Services;

/// <summary>The desktop's device id belongs to its data folder: made once at random, then read back.</summary>
public sealed class DeviceIdTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vorn-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if a case fails before anything has been written to it.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    private string Id() => new EngineHost(new EngineOptions { PersistentDataPath = _data }).DeviceUniqueIdentifier;

    /// <summary>
    /// The cases are no file, a text that is no id, and 40 hex digits in upper case, which are
    /// refused because the kept form is lower case.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF01234567")]
    public void The_id_is_40_random_hex_digits_kept_in_the_data_folder_and_a_bad_kept_one_is_made_anew(string? kept)
    {
        var file = Path.Combine(_data, EngineHost.DeviceIdFile);
        if (kept != null)
        {
            Directory.CreateDirectory(_data);
            File.WriteAllText(file, kept);
        }
        var first = Id();
        Assert.Matches("^[0-9a-f]{40}$", first);
        Assert.Equal(first, File.ReadAllText(file));
        Assert.Equal(first, Id());
        Assert.False(File.Exists(file + ".tmp"));

        // Another data folder is another device.
        Assert.NotEqual(first, new EngineHost(new EngineOptions { PersistentDataPath = _data + "-other" }).DeviceUniqueIdentifier);
        // This folder lies beside the test's own one, so Dispose would not remove it.
        Directory.Delete(_data + "-other", true);
    }
}
