namespace Vorn.Net;

/// <summary>Where the send throttle writes assembled frames: the connection's write step.</summary>
public interface IFrameWriter
{
    void WriteFrame(byte[] frame);
}
