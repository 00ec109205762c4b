/*
 * Pairs the sample types with dotted script names in one shared list; SampleUnit.Ledger is left
 * out, so scripts should not see it.
 */
using Vorn.Lua.Binding;

namespace Vorn.Lua.Tests.Samples;

public static class SampleBindings
{
    public static LuaBindingList List { get; } = new LuaBindingList("samples")
        .Add<SampleUnit>("Sample.Unit")
        .Add<SampleUnit.Rank>("Sample.Unit.Rank")
        .Add<SampleUnit.Badge>("Sample.Unit.Badge")
        .Add<SampleUnit.Scorer>("Sample.Unit.Scorer")
        .Add<SampleKind>("Sample.Kind")
        .Add<SamplePoint>("Sample.Point");
}
