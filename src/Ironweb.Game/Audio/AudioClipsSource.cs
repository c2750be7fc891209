using Ironweb.Engine.Audio;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Audio;

/// <summary>The clips several screens share. Other code may replace a clip (the gun writes its own shot here).</summary>
public class AudioClipsSource : Component
{
    public static AudioClipsSource? Instance;

    public AudioClip? backgroundMusic;
    public AudioClip? buttonClick;
    public AudioClip? MainMenu;
    public AudioClip? winLevel;
    public AudioClip? failLevel;
    public AudioClip? Gun_Fire;
    public AudioClip? PickObject;
    public AudioClip? train_horn;

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
            Instance = this;
    }
}
