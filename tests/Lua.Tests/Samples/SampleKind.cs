/*
 * Gives the binding an enum whose values, 0 and 3, leave a gap.
 */
namespace Vorn.Lua.Tests.Samples;

public enum SampleKind
{
    Infantry = 0,
    Cavalry = 3,
}
