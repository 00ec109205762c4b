/*
 * Checks how script names are turned into chunks and how failures are reported. Each test case
 * gets its own temporary folder, fills it through Write, adds it (or a subfolder) as a search path
 * and then loads by name, through a LuaFixture or directly through a LuaScriptLoader. Dispose
 * removes the folder again.
 */
using System.Text;

namespace Vorn.Lua.Tests;

/// <summary>Scripts come from the loaders (script packages) first, then the search folders; tracebacks name the chunk.</summary>
public sealed class ScriptLoaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorn-lua-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Creates the parent folders first, since WriteAllText does not; relative must name a file
    /// below the temporary folder.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Require_and_dofile_read_the_search_folder_and_errors_name_the_file()
    {
        using var f = new LuaFixture();
        Write("Common/define.lua", "defined = (defined or 0) + 1\nreturn 'define'");
        Write("Common/broken.lua", "local t = {}\n\nreturn t.a.b");
        f.Lua.Loader.AddSearchPath(_folder);
        // The script counts its own runs in the global "defined". Both DoFile calls run it, with
        // and without the extension, which makes 2; the first require makes 3, and the second
        // finds the module already loaded, so 3 stays.
        Assert.Equal(new object[] { "define" }, f.Lua.DoFile("Common/define"));
        Assert.Equal(new object[] { "define" }, f.Lua.DoFile("Common/define.lua"));
        Assert.Equal("define", f.Eval("return require 'Common.define'"));
        Assert.Equal(3.0, f.Eval("require 'Common.define' return defined"));
        Assert.Null(f.Lua.DoFile("Common/broken"));
        var error = Assert.Single(f.Errors);
        Assert.Contains("Common/broken.lua:3: attempt to index field 'a' (a nil value)", error);
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void Loader_comes_before_the_folders_and_a_missing_module_says_where_it_looked()
    {
        using var f = new LuaFixture();
        Write("ui/page.lua", "return 'from folder'");
        f.Lua.Loader.AddSearchPath(_folder);
        // Both sources can supply ui.page, so the text returned shows which one won. For other
        // names the loader gives null, which lets the search go on.
        f.Lua.Loader.AddLoader(name => name == "ui.page" ? new LuaChunk(Encoding.UTF8.GetBytes("return 'from package'"), "lua_ui/ui/page.lua") : null);
        Assert.Equal("from package", f.Eval("return require 'ui.page'"));
        var message = (string)f.Eval("local ok, e = pcall(require, 'ui.none') return e")!;
        Assert.Contains("module 'ui.none' not found", message);
        Assert.Contains("no script 'ui.none' in the script sources", message);
        Assert.DoesNotContain("/usr/", message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a..b")]
    [InlineData("")]
    public void Names_leaving_the_search_folder_find_nothing(string name)
    {
        // A script sits where "../secret" would land if the name were followed.
        Write("secret.lua", "return 'outside'");
        Write("scripts/a/b.lua", "return 'inside'");
        var loader = new LuaScriptLoader();
        loader.AddSearchPath(Path.Combine(_folder, "scripts"));
        Assert.Null(LuaScriptLoader.RelativePath(name));
        Assert.Null(loader.Find(name));
        // The counter-check: a proper name is found in the same folder, so the nulls above come
        // from the names and not from a wrong search path.
        Assert.NotNull(loader.Find("a.b"));
    }

    [Fact]
    public void Syntax_error_in_a_required_module_names_module_and_chunk()
    {
        using var f = new LuaFixture();
        Write("bad.lua", "return (");
        f.Lua.Loader.AddSearchPath(_folder);
        // pcall turns the load failure into a value, so the message can be read here instead of
        // ending the chunk.
        var message = (string)f.Eval("local ok, e = pcall(require, 'bad') return e")!;
        Assert.Contains("error loading module 'bad' from @bad.lua", message);
        Assert.Contains("bad.lua:1:", message);
    }
}
