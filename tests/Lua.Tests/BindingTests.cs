/*
 * Runs short Lua chunks against the sample classes bound by SampleBindings.List and compares what
 * the script sees with the expected text or value. Each test builds a LuaFixture, registers the
 * list, hands objects over with SetGlobal and evaluates a chunk named "test", which is why error
 * texts begin with "test:1:". Table-driven rows cover single features; the separate tests cover
 * identity, events raised from C#, argument errors, coroutines and dotted names.
 */
using System.Globalization;
using Vorn.Lua.Tests.Samples;

namespace Vorn.Lua.Tests;

/// <summary>An exposed class seen from scripts: every row runs against a fresh runtime holding unit = "Ann", level 3.</summary>
public class BindingTests
{
    /// <summary>
    /// Each row is a chunk and its first result as text, so rows with several results join them in
    /// Lua. Some answers run together: "11012" is 1 from the unit's own copy of the point, 10 from
    /// the changed p and 12 from its Sum; "c3a1b23" is three pairs in insertion order and then the
    /// count 3. Bump(10) gives 13 from level 3, and Repeat with v + 3 four times gives 12 from a
    /// start of 0. Lists count from 0, as in C#.
    /// </summary>
    public static TheoryData<string, string> Snippets => new()
    {
        // constructors and overloads by count and kind
        { "return Sample.Unit.New().Name", "none" },
        { "local u = Sample.Unit.New('Bob') return u.Name .. u.Level", "Bob1" },
        { "local u = Sample.Unit.New('Bob', 4) return u.Level", "4" },
        { "return Sample.Unit.Describe(5)", "int:5" },
        { "return Sample.Unit.Describe('x')", "string:x" },
        { "return Sample.Unit.Describe(2, 3)", "two:5" },
        { "return Sample.Unit.Describe(unit)", "unit:Ann" },
        { "return Sample.Unit.Join('-', 1, 'b', true)", "1-b-True" },
        { "return Sample.Unit.Scale(2) .. ' ' .. Sample.Unit.Scale(2.5)", "int:2 double:2.5" }, // a fraction takes the fraction's overload
        // properties, fields, statics
        { "unit.Name = 'Cid' return unit.Name", "Cid" },
        { "unit.Level = unit.Level + 1 return unit.Level", "4" },
        { "return unit.Fixed", "7" },
        { "local ok, e = pcall(function() unit.Fixed = 1 end) return e", "test:1: 'Fixed' of Sample.Unit cannot be set" },
        { "local ok, e = pcall(function() return unit.Nope end) return e", "test:1: 'Nope' is not a member of Sample.Unit" },
        { "Sample.Unit.Created = 40 Sample.Unit.New() return Sample.Unit.Created", "41" },
        { "return unit.Describe(5) .. ' ' .. type(unit.New)", "int:5 function" }, // statics through an instance
        { "return unit:Greet('Dan')", "Ann greets Dan" },
        { "return tostring(unit)", "SampleUnit(Ann)" },
        { "return unit:Self() == unit", "true" },
        { "return unit.Leader", "nil" },
        { "unit.Leader = Sample.Unit.New('Eve') return unit.Leader.Name", "Eve" },
        // enums: numbers, nested types as fields of their table
        { "unit.Kind = Sample.Kind.Cavalry return unit.Kind", "3" },
        { "unit.Grade = Sample.Unit.Rank.Captain return unit.Grade", "5" },
        { "return Sample.Unit.Badge.New('hero').Title", "hero" },
        { "return tostring(Sample.Unit.Ledger)", "nil" }, // nested, but named by no list
        // out and ref parameters come back as extra results
        { "unit.Stock:Add('gold', 9) local ok, v = unit:TryFind('gold') return tostring(ok) .. v", "true9" },
        { "local ok, v = unit:TryFind('none') return tostring(ok) .. v", "false0" },
        { "return unit:Bump(10)", "13" },
        // delegates both ways and events
        { "unit.Transform = function(x) return x * 2 end return unit:ApplyTransform(21)", "42" },
        { "local add = unit:MakeAdder(5) return add(10)", "15" },
        { "return unit:Repeat(function(v) return v + 3 end, 4)", "12" },
        { "local seen = '' local h = function(n) seen = seen .. n end unit:add_Renamed(h) unit:Rename('X') unit:remove_Renamed(h) unit:Rename('Y') return seen .. unit.Name", "XY" },
        { "local f = function(x) return x end unit.Transform = f return unit.Transform == f", "true" },
        { "local s = Sample.Unit.Scorer.New(function(p) return p * 3 end) unit.Score = s return unit:ApplyScore(4) .. ' ' .. type(s)", "12 function" },
        { "local ok, e = pcall(Sample.Unit.Scorer.New, 5) return e", "bad argument #1 to 'Sample.Unit.Scorer.New' (function expected, got number)" },
        // collections: Count, indexer, Add, Remove, ContainsKey, TryGetValue, insertion order
        { "local s = unit.Stock s:Add('c', 3) s:Add('a', 1) s:Add('b', 2) local o = '' for k, v in s:Pairs() do o = o .. k .. v end return o .. #s", "c3a1b23" },
        { "local s = unit.Stock s:Add('a', 1) s['b'] = 2 s:Remove('a') return tostring(s:ContainsKey('a')) .. s.Count .. s['b']", "false12" },
        { "local s = unit.Stock s:Add('a', 1) local ok, v = s:TryGetValue('a') s:Clear() return tostring(ok) .. v .. s.Count", "true10" },
        { "local t = unit.Tags t:Add('x') t:Add('y') t[0] = 'z' local o = '' for i, v in t:Pairs() do o = o .. i .. v end return o .. t.Count", "0z1y2" },
        // value types are copies
        { "local p = Sample.Point.New(1, 2) unit.Position = p p.X = 10 return unit.Position.X .. p.X .. p.Sum", "11012" },
        { "local p = unit.Position p.Y = 5 return unit.Position.Y", "0" },
        { "return Sample.Point.New().X", "0" },
        // nil and null
        { "unit.Name = nil return unit.Name == nil", "true" },
        { "unit.Leader = nil return unit.Leader", "nil" },
    };

    /// <summary>
    /// A fresh fixture for each row keeps one snippet's changes to unit, its Stock or the globals
    /// out of the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Snippets))]
    public void Snippet_gives_expected_result(string code, string expected)
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        f.Lua.SetGlobal("unit", new SampleUnit("Ann", 3));
        // Format puts the C# result back into Lua's spelling, so a row can expect "true" or "4"
        // whatever type came over.
        Assert.Equal(expected, Format(f.Eval(code)));
    }

    // Listed types are bound when first reached (by name, or by an object of them handed over); the script sees
    // the same whichever comes first. "unit" is an object handed over before anything is reached.
    [Theory]
    [InlineData("return Day.Friday .. unit.Level", "53")]
    [InlineData("setmetatable(_G, { __index = function(_, k) error('undeclared ' .. k, 2) end }) return Day.Monday .. unit.Level", "13")]
    [InlineData("return badge.Title .. Sample.Unit.Badge.New('b').Title .. Sample.Unit.Rank.Captain", "ab5")]
    [InlineData("return tostring(Sample.Point) .. point.X .. Sample.Unit.New('c').Name", "51c")]
    public void Listed_type_is_the_same_however_it_is_first_reached(string code, string expected)
    {
        // The expected texts are joined values. "53" is Friday, 5, and level 3. The second row
        // puts its own failing __index on _G first, and listed names must still resolve after
        // that. "ab5" is the handed-over badge, a new badge and the rank 5. "51c" is the number
        // set under Sample.Point, then point.X and a new unit's name.
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        // A second list adds to the first, and a type of the base library is bound under a plain
        // global name.
        f.Lua.Register(new Binding.LuaBindingList("globals").Add<DayOfWeek>("Day"));
        f.Lua.SetGlobal("unit", new SampleUnit("Ann", 3));
        f.Lua.SetGlobal("badge", new SampleUnit.Badge("a"));
        // a name set from C# before its type is reached keeps that value
        f.Lua.SetGlobal("Sample.Point", 5);
        // The name Sample.Point now holds a number, yet an object of that type must still reach
        // its members.
        f.Lua.SetGlobal("point", new SamplePoint(1, 2));
        Assert.Equal(expected, Format(f.Eval(code)));
    }

    [Fact]
    public void Lua_function_handed_to_an_event_runs_when_csharp_raises_it()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        var unit = new SampleUnit("Ann");
        f.Lua.SetGlobal("unit", unit);
        // The handler writes to a global table because it outlives this chunk, and a later chunk
        // has to read what it collected.
        f.Eval("names = {} unit:add_Renamed(function(n) names[#names + 1] = n end)");
        // Raised from C# with no script running, so the stored function must be callable from
        // outside any Lua call.
        unit.Rename("one");
        unit.Rename("two");
        Assert.Equal("one,two", f.Eval("return table.concat(names, ',')"));
    }

    [Fact]
    public void Same_object_is_the_same_userdata_and_value_types_are_not()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        // One object goes out under two names, and its Position is a value type, so both sides of
        // the identity rule can be checked on it.
        var unit = new SampleUnit("Ann") { Position = new SamplePoint(1, 1) };
        f.Lua.SetGlobal("a", unit);
        f.Lua.SetGlobal("b", unit);
        // rawequal and table keys ignore __eq, so this holds only if both names carry one and the
        // same userdata. With a new wrapper for each hand-over, t[b] would be nil.
        Assert.Equal(true, f.Eval("local t = {} t[a] = 1 return rawequal(a, b) and t[b] == 1"));
        // Each read of Position gives a new copy in its own userdata, so even two reads of one
        // property are not raw equal.
        Assert.Equal(false, f.Eval("return rawequal(a.Position, a.Position)"));
        // The plain == goes by value, so two separate copies of (1, 1) are equal.
        Assert.Equal(true, f.Eval("return a.Position == b.Position"));
    }

    [Fact]
    public void Argument_of_the_wrong_kind_names_the_member_and_argument()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        f.Lua.SetGlobal("unit", new SampleUnit("Ann"));
        // Self is not counted, so the table is argument #1 although it is the second value passed.
        // The chunks keep the result in a local because return f() is a tail call in Lua, which
        // gives up the script's frame and with it the position in the message.
        Assert.Equal("test:1: bad argument #1 to 'Sample.Unit.ApplyTransform' (number expected, got table)",
            f.Eval("local ok, e = pcall(function() local r = unit:ApplyTransform({}) return r end) return e"));
        // Called with a dot, 'x' lands in the place of self, so the message speaks of self and
        // hints at the colon.
        Assert.Equal("test:1: bad self to 'Sample.Unit.Greet' (Vorn.Lua.Tests.Samples.SampleUnit (use ':' to call methods) expected, got string)",
            f.Eval("local ok, e = pcall(function() local r = unit.Greet('x') return r end) return e"));
        // A params element of the wrong kind is named by its kind, a 64-bit integer included.
        Assert.Equal("test:1: bad argument #2 to 'Sample.Unit.CountUnits' (Vorn.Lua.Tests.Samples.SampleUnit expected, got int64)",
            f.Eval("local ok, e = pcall(function() local r = Sample.Unit.CountUnits(unit, int64.new('4611686018427387905')) return r end) return e"));
        // No single argument is to blame when no overload fits, so the message gives the count and
        // kinds instead. Only its beginning is compared.
        Assert.StartsWith("test:1: Sample.Unit.Describe: no overload takes 1 argument(s) (boolean)",
            (string)f.Eval("local ok, e = pcall(function() local r = Sample.Unit.Describe(true) return r end) return e")!);
    }

    /// <summary>
    /// Creating objects, passing callbacks and catching host exceptions must work on the
    /// coroutine's own Lua stack, and still work after a yield.
    /// </summary>
    [Fact]
    public void Host_calls_work_from_inside_a_coroutine()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        f.Lua.SetGlobal("unit", new SampleUnit("Ann", 2));
        // The first resume passes 4, which becomes the new unit's level and is yielded back. The
        // second passes 10 as b, so Repeat goes 0, 10, 20. The failing host call is caught by
        // pcall inside the coroutine, which then finishes normally.
        var result = f.Eval("""
            local co = coroutine.create(function(a)
              local u = Sample.Unit.New("Co", a)
              local b = coroutine.yield(u.Level)
              local doubled = unit:Repeat(function(v) return v + b end, 2)
              local ok, err = pcall(function() unit:Fail() end)
              return u:Greet(unit.Name) .. "|" .. doubled .. "|" .. tostring(ok)
            end)
            local _, level = coroutine.resume(co, 4)
            local _, text = coroutine.resume(co, 10)
            return level .. "|" .. text
            """);
        Assert.Equal("4|Co greets Ann|20|false", result);
    }

    [Fact]
    public void Dotted_globals_create_their_tables_and_read_back()
    {
        using var f = new LuaFixture();
        f.Lua.SetGlobal("E_SORT_TYPE.Strength", 0);
        // The second name must go into the table made by the first. If the table were replaced,
        // Strength would read nil.
        f.Lua.SetGlobal("E_SORT_TYPE.Quqlity", 2);
        f.Lua.SetGlobal("Deep.Er.Value", "x");
        Assert.Equal("table|0|2|x", f.Eval("return type(E_SORT_TYPE) .. '|' .. E_SORT_TYPE.Strength .. '|' .. E_SORT_TYPE.Quqlity .. '|' .. Deep.Er.Value"));
        Assert.Equal("x", f.Lua.GetGlobal("Deep.Er.Value"));
        // A missing table on the way gives null, not an exception.
        Assert.Null(f.Lua.GetGlobal("Deep.Missing.Value"));
        // Null is stored as nil, so the name reads as unset.
        f.Lua.SetGlobal("CurrentLogic", null);
        Assert.Equal(true, f.Eval("return CurrentLogic == nil"));
    }

    /// <summary>
    /// Turns a result into the text Lua would show: C# would write True for true, and a culture
    /// with a decimal comma would write 2,5. Lua numbers arrive as double, and a whole one prints
    /// without a fraction, so 4.0 gives "4".
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString()!,
    };
}
