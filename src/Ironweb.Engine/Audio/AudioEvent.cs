namespace Ironweb.Engine.Audio;

/// <summary>What happened to a sound.</summary>
public enum AudioEventKind
{
    Play,
    OneShot,
    Stop,
    Pause,
    UnPause,
}

/// <summary>One entry of the audio record: what happened to which clip, on which player, at what unscaled time.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string ClipName, string PlayerName, double Time);
