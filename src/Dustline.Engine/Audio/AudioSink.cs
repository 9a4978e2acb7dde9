namespace Dustline.Engine.Audio;

/// <summary>Receives every block the mixer produces: interleaved stereo floats at the mixer's rate.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> interleaved);
}

/// <summary>
/// A sound device fed by the mixer. It decides how much to mix each frame, so that its queue stays
/// just ahead of what the hardware plays however long a frame takes.
/// </summary>
public interface IAudioDevice : IAudioSink
{
    /// <summary>Frames to mix now, given what this frame's clock alone would mix.</summary>
    int FramesToRender(int framesByClock);
}
