using Hayfield.Engine.Audio;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>
/// The one audio manager of the app: a looping music source and an effects source on its own object,
/// kept across scene loads, following the sound switch.
/// </summary>
public sealed class HyperAudioManager : Component
{
    private static HyperAudioManager? instance;

    private readonly Action<bool> onSFXToggled;
    private readonly Action onVolumesChanged;
    private AudioSource? music;
    private AudioSource? effects;
    private bool listening;

    public HyperAudioManager()
    {
        onSFXToggled = OnSFXToggled;
        onVolumesChanged = OnVolumesChanged;
    }

    public static HyperAudioManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    public AudioSource? MusicSource => music;

    public AudioSource? EffectsSource => effects;

    /// <summary>
    /// The music last asked for, even while the sound was off, so that switching the sound on starts it.
    /// </summary>
    public AudioClip? RequestedMusic { get; private set; }

    public float RequestedMusicVolume { get; private set; } = 1f;

    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        music = SceneObject.AddComponent<AudioSource>();
        music.Loop = true;
        music.Mute = !Settings.IsSFXOn;
        effects = SceneObject.AddComponent<AudioSource>();
        Settings.SFXToggled += onSFXToggled;
        Settings.VolumesChanged += onVolumesChanged;
        listening = true;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (instance == this) instance = null;
    }

    public void PlayClip(AudioClip? clip, HyperAudioEvent.ClipType clipType, float volume)
    {
        if (clipType == HyperAudioEvent.ClipType.music && clip is not null)
        {
            RequestedMusic = clip;
            RequestedMusicVolume = volume;
        }
        if (!Settings.IsSFXOn) return;
        switch (clipType)
        {
            case HyperAudioEvent.ClipType.sfx:
                if (clip is null || effects is null) return;
                effects.PlayOneShot(clip);
                // One volume for the whole source: it also changes effects still ringing.
                effects.Volume = volume * Settings.EffectsVolume;
                break;
            case HyperAudioEvent.ClipType.music:
                if (clip is null) return;
                StartMusic(clip, volume);
                break;
            default:
                Log.Error(">>> ERROR : clip type has NO audioSource", this);
                break;
        }
    }

    private void StartMusic(AudioClip clip, float volume)
    {
        if (music is null) return;
        music.Clip = clip;
        music.Play();
        music.Volume = volume * Settings.MusicVolume;
    }

    private void OnSFXToggled(bool isOn)
    {
        if (instance != this || !SceneLife.IsLive(this))
        {
            StopListening();
            return;
        }
        if (music is null) return;
        music.Mute = !isOn;
        if (!isOn) return;
        // A run that began with the sound off never started its music: start what was asked for.
        var wanted = RequestedMusic;
        if (wanted is not null && !(ReferenceEquals(music.Clip, wanted) && music.IsPlaying)) StartMusic(wanted, RequestedMusicVolume);
    }

    /// <summary>The music follows its slider at once; effects take theirs from the next one played.</summary>
    private void OnVolumesChanged()
    {
        if (instance != this || !SceneLife.IsLive(this))
        {
            StopListening();
            return;
        }
        if (music is not null) music.Volume = RequestedMusicVolume * Settings.MusicVolume;
    }

    private void StopListening()
    {
        if (!listening) return;
        Settings.SFXToggled -= onSFXToggled;
        Settings.VolumesChanged -= onVolumesChanged;
        listening = false;
    }
}
