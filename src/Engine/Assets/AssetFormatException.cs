namespace Vorn.Engine;

/// <summary>An asset of a package is not what its manifest or its format says; the message is the cause.</summary>
internal sealed class AssetFormatException(string message) : Exception(message)
{
}
