namespace Hayfield.Engine.Audio;

/// <summary>The backend every audio source plays through. Silent until the app sets a device backend.</summary>
public static class Audio
{
    private static IAudioBackend backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            backend = value;
        }
    }
}
