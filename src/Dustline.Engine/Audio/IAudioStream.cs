namespace Dustline.Engine.Audio;

/// <summary>
/// Sound made as it plays: a voice on a streamed clip pulls frames from its own stream a block
/// at a time instead of reading them from memory. A stream gives the same frames whatever
/// sizes it is read in, and must not allocate while reading.
/// </summary>
public interface IAudioStream : IDisposable
{
    /// <summary>
    /// Fills <paramref name="interleaved"/> (whole frames of the clip's channels) with the next
    /// frames and returns how many it wrote; fewer than asked only when the stream has ended.
    /// </summary>
    int Read(Span<float> interleaved);
}
