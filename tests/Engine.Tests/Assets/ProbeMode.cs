/*
 * Gives the mode field member names; data may not use numbers.
 */
namespace Vorn.Engine.Tests.Assets;

public enum ProbeMode
{
    Idle,
    Run,
}
