/*
 * Checks how paths are joined, tidied and kept inside a folder, and the helpers that create, test
 * and delete files and folders. The containment table runs two checks on each path: the full one,
 * which resolves it or gives a reason, and the quick one, which accepts only plain paths. The last
 * test expects the loader of built-in resources to refuse escaping paths too.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.Core;

public class PathUtilityTests
{
    /// <summary>
    /// No parts give an empty string, but one empty part still gets its separator and gives "/".
    /// </summary>
    [Theory]
    [InlineData(new[] { "" }, "/")]
    [InlineData(new[] { "out", "a" }, "out/a/")]
    [InlineData(new[] { "out/", "/a\\b" }, "out//a/b/")]
    [InlineData(new string[0], "")]
    public void Combine_ends_every_join_with_one_separator(string[] parts, string expected) =>
        Assert.Equal(expected, PathUtility.Combine(parts));

    /// <summary>
    /// Backslashes are turned before doubled separators are collapsed, so two backslashes end as
    /// one slash. A single pass over "a///b" replaces the first pair and leaves "a//b".
    /// </summary>
    [Theory]
    [InlineData(" a\\\\b ", "a/b")]
    [InlineData("a///b", "a//b")]
    [InlineData("\\x\\y/", "/x/y/")]
    public void TrimPath_turns_backslashes_and_collapses_doubled_separators_in_one_pass(string path, string expected) =>
        Assert.Equal(expected, PathUtility.TrimPath(path));

    /// <summary>
    /// Dots matter only as a whole segment: "..x/y" is accepted, while "ui/../x.ab" is refused
    /// although it would end up inside the folder.
    /// </summary>
    [Theory]
    [InlineData("a.ab", true, true)]
    [InlineData("ui/common.ab", true, true)]
    [InlineData("./ui/x.ab", true, false)]
    [InlineData("ui/../x.ab", false, false)]
    [InlineData("..", false, false)]
    [InlineData("../x", false, false)]
    [InlineData("ui\\..\\..\\x", false, false)]
    [InlineData("/etc/passwd", false, false)]
    [InlineData("\\etc\\passwd", false, false)]
    [InlineData("C:/x", false, false)]
    [InlineData("", false, false)]
    [InlineData("   ", false, false)]
    [InlineData(".", false, false)]
    [InlineData("..x/y", true, true)]
    [InlineData("ui//x.ab", true, false)]
    [InlineData("ui/x.ab/", true, false)]
    [InlineData("ui/\u00fc.ab", true, false)]
    [InlineData("ui/a b.ab", true, false)]
    [InlineData("ui/x...", true, false)]
    public void Only_a_relative_path_that_stays_inside_its_folder_is_accepted(string path, bool accepted, bool plain)
    {
        var root = Path.Combine(Path.GetTempPath(), "vorn-paths");
        Assert.Equal(accepted, PathUtility.TryResolveInside(root, path, out var full, out var reason));
        // the quick test takes only paths the full test accepts, and exactly as they are written
        Assert.Equal(plain, PathContainment.IsPlainRelative(path));
        if (plain)
        {
            Assert.Equal(root + "/" + path, full);
        }
        if (accepted)
        {
            // The slash after the root matters: without it a neighbour whose name merely begins
            // like the root would pass.
            Assert.StartsWith(root + "/", full);
        }
        else
        {
            Assert.NotEmpty(reason);
        }
    }

    [Fact]
    public void File_and_folder_helpers_create_test_and_delete()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-paths-" + Guid.NewGuid().ToString("N"), "a", "b");
        try
        {
            Assert.False(PathUtility.CheckDirExist(dir));
            PathUtility.CreateDirIfNotExist(dir);
            // The second call must accept a folder that already exists, just as the second delete
            // below must accept a missing file.
            PathUtility.CreateDirIfNotExist(dir);
            Assert.True(PathUtility.CheckDirExist(dir));
            var file = Path.Combine(dir, "f.txt");
            File.WriteAllText(file, "x");
            Assert.True(PathUtility.CheckFileExist(file));
            PathUtility.DeleteFileIfExist(file);
            PathUtility.DeleteFileIfExist(file);
            Assert.False(PathUtility.CheckFileExist(file));
        }
        finally
        {
            // Climbs from "b" past "a" to the folder with the unique name and removes everything
            // under it.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(dir))!, true);
        }
    }

    [Theory]
    [InlineData("BaseLanguage/en", true)]
    [InlineData("../resources/BaseLanguage/en", false)]
    [InlineData("BaseLanguage\\..\\..\\x", false)]
    public void Built_in_resources_use_the_same_check(string path, bool found)
    {
        using var engine = new ClientTestEngine();
        // A refused path has to give null, not an exception.
        Assert.Equal(found, engine.Host.Resources.LoadText(path) != null);
    }
}
