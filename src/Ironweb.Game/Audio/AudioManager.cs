/*
 * Plays one background track and single effects through two players, SoundSource for music and
 * SfxSource for effects, each created on first need as a child of this component's object. The
 * first live component claims the static Instance and keeps its object across scenes. The play
 * methods obtain a player, load the clip through setAudioPref and consult the static switches
 * before starting it. The toggle methods flip those switches and set the pressed button's icon.
 */
using Ironweb.Engine.Audio;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Audio;

/// <summary>
/// A self-contained music and effects helper with its own switches and switch-button looks,
/// for buttons wired in scenes. It keeps its switches for the run only.
/// </summary>
public sealed class AudioManager : AudioClipsSource
{
    public static new AudioManager? Instance;

    public IconKind SoundBtnEnabledImage = IconKind.Sound;
    public IconKind SoundBtnDisabledImage = IconKind.SoundOff;
    public IconKind MusicBtnEnabledImage = IconKind.Music;
    public IconKind MusicBtnDisabledImage = IconKind.MusicOff;
    public AudioPlayer? SfxSource;
    public AudioPlayer? SoundSource;
    public static bool IsSoundOn = true;
    public static bool IsMusicOn = true;

    protected override void OnCreate()
    {
        // A later duplicate destroys its whole object and returns before it can replace the live
        // instance. The base OnCreate is not called, so this component does not register itself in
        // AudioClipsSource.Instance.
        if (Instance.IsAlive() && Instance != this)
        {
            Object.Destroy();
            return;
        }
        Instance = this;
        Object.KeepAcrossScenes();
    }

    public void PlaySingleBg(AudioClip clip, float v, bool loop)
    {
        SoundSource = CheckNullAudioSource(SoundSource, is3D: false);
        if (IsMusicOn)
        {
            setAudioPref(SoundSource, clip, loop, v);
            // A non-zero Time is taken as a track paused part-way, which continues; at zero it
            // starts.
            if (SoundSource.Time != 0f)
                SoundSource.UnPause();
            else
                SoundSource.Play();
        }
        else
        {
            // With music off the clip is still loaded, so MusicToggling has something to start
            // later.
            setAudioPref(SoundSource, clip, loop, v);
        }
    }

    public void PlaySingleSfx(AudioClip clip, float v)
    {
        SfxSource = CheckNullAudioSource(SfxSource, is3D: false);
        if (IsSoundOn)
        {
            setAudioPref(SfxSource, clip, loop: false, v);
            // A player that is already sounding is not started again.
            if (!SfxSource.IsPlaying)
                SfxSource.Play();
        }
        else
        {
            setAudioPref(SfxSource, clip, loop: true, v);
        }
    }

    public void PlayOnShot(AudioClip clip, float v, AudioPlayer? player)
    {
        if (!IsSoundOn)
            return;
        player = CheckNullAudioSource(player, is3D: false);
        if (!player.IsPlaying)
            player.Play();
    }

    /// <summary>
    /// Also renames the player's object after the clip.
    /// </summary>
    public static void setAudioPref(AudioPlayer player, AudioClip clip, bool loop, float volume)
    {
        player.Object.Name = clip.Name;
        player.PlayOnShown = true;
        player.Loop = loop;
        player.Volume = volume;
        player.Clip = clip;
    }

    public AudioPlayer CheckNullAudioSource(AudioPlayer? player, bool is3D)
    {
        // Callers must keep the returned player to reuse it, since each call without a live one
        // adds another child.
        if (player.IsAlive())
            return player;
        var holder = Object.AddChild("AudioSource");
        var created = holder.AddComponent<AudioPlayer>();
        created.Spatial = is3D;
        return created;
    }

    public void StopSingle()
    {
        if (SoundSource.IsAlive() && SoundSource.IsPlaying)
            SoundSource.Pause();
    }

    public void StopSFx()
    {
        if (SfxSource.IsAlive())
            SfxSource.Stop();
    }

    public void StopExtraSFx(AudioPlayer? player)
    {
        if (player.IsAlive())
            player.Stop();
    }

    public void ResumeBgSound()
    {
        if (IsSoundOn && SoundSource.IsAlive() && !SoundSource.IsPlaying)
            SoundSource.Play();
    }

    public void SoundToggling(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        // Only the flag and icon change here; a sound already playing is left alone.
        IsSoundOn = !IsSoundOn;
        button.Icon = IsSoundOn ? SoundBtnEnabledImage : SoundBtnDisabledImage;
    }

    public void MusicToggling(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (IsMusicOn)
        {
            IsMusicOn = false;
            StopSingle();
            button.Icon = MusicBtnDisabledImage;
        }
        else
        {
            IsMusicOn = true;
            // Starts whatever clip SoundSource last received; without a live player, only the flag
            // and icon change.
            if (SoundSource.IsAlive() && !SoundSource.IsPlaying)
                SoundSource.Play();
            button.Icon = MusicBtnEnabledImage;
        }
    }
}
