/*
 * Checks the resources that the engine host reads from its built-in package, first with the
 * package the build made, then with none or a broken one. The first test goes from the language
 * tables to creating the update screen's component; the second points the engine at a scratch
 * content folder.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.Resources;

/// <summary>The application's own package beside the executable, as the build writes it.</summary>
public class BuiltInResourcesTests
{
    [Fact]
    public void The_built_in_package_holds_both_tables_and_the_update_screens_UI_package()
    {
        using var engine = new ClientTestEngine();
        Assert.Contains("MB_NOTICE", System.Text.Encoding.UTF8.GetString(engine.Host.Resources.LoadText("Language/en")!));
        Assert.Contains("UI_ACCOUNTSWITCH_FAILED", System.Text.Encoding.UTF8.GetString(engine.Host.Resources.LoadText("BaseLanguage/en")!));
        // An unknown language gives null, and the last assertion shows that it logs no error
        // either.
        Assert.Null(engine.Host.Resources.LoadText("Language/xx"));
        var source = engine.Host.Resources.UIPackage(HotUI.PackagePath)!;
        Assert.True(engine.Host.UI.Packages.AddPackage(HotUI.PackagePath, source) != null, string.Join("\n", engine.Lines.Select(l => l.Text)));
        Assert.IsType<UIComponent>(engine.Host.UI.Packages.CreateObject(HotUI.PackageName, HotUI.ComponentName));
        Assert.DoesNotContain(engine.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a package")]
    public void A_missing_or_damaged_built_in_package_is_logged_once_and_holds_nothing(string? bytes)
    {
        var content = Path.Combine(Path.GetTempPath(), "vorn-builtin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            // For null the folder stays empty, which is the missing package; otherwise the text
            // takes the package's place.
            if (bytes != null)
            {
                File.WriteAllText(Path.Combine(content, BuiltInResources.FileName), bytes);
            }
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // its content folder.
            using var engine = new ClientTestEngine(contentPath: content);
            Assert.Null(engine.Host.Resources.LoadText("Language/en"));
            Assert.Null(engine.Host.Resources.UIPackage(HotUI.PackagePath));
            // Two lookups have failed by now, yet only one error may name the file.
            Assert.Single(engine.Lines, l => l.Type == LogType.Error && l.Text.Contains(BuiltInResources.FileName));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
