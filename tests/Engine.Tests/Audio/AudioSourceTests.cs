/*
 * Checks how AudioSource turns its settings and calls into voices on an audio device. Each test
 * creates its own EngineHost first and then the sources that play through it. Apart from the test
 * on the null device, the host is given a RecordingAudioDevice, whose Voices list keeps each
 * started sound in order, along with its current volume and its paused and stopped state. Some
 * changes reach the voices at once, while others need a host step, and the tests step only where
 * one is needed.
 */
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Shared by the tests and compared by reference to tell which sound a voice is playing.
    /// </summary>
    private static readonly AudioClip Pop = AudioClipBuilder.Tone(880, 0.1f, name: "pop");
    private static readonly AudioClip Music = AudioClipBuilder.Tone(220, 0.5f, name: "music");

    /// <summary>
    /// Awake has run by the time AddComponent returns, so the clip and PlayOnAwake are set after it
    /// but before the object's first frame. That is early enough for PlayOnAwake to be turned off
    /// or to find its clip.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        return s;
    }

    [Fact]
    public void On_the_null_device_plays_are_recorded_and_nothing_sounds()
    {
        // No audio device is named in the options, so the host falls back to the null device.
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var device = Assert.IsType<NullAudioDevice>(host.Audio.Device);
        var s = Source(Music);
        s.Play();
        s.PlayOneShot(Pop, 0.5f);
        s.Pause(); s.UnPause(); s.Volume = 0.2f; s.Mute = true;
        host.StepFrames(3);
        s.Stop();
        // Only the two plays are recorded, in the order asked for; the pause, volume, mute and
        // stop calls just have to pass without an exception.
        Assert.Equal(new[] { Music, Pop }, device.Played);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_main_clip_plays_with_its_settings_and_stops_pauses_and_resumes()
    {
        var device = new RecordingAudioDevice();
        using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
        var s = Source(Music);
        s.Loop = true; s.Pitch = 1.5f; s.Volume = 0.8f;
        s.Play();
        var v = Assert.Single(device.Voices);
        // The master volume is untouched, so the source's 0.8 reaches the voice as it is.
        Assert.Equal((Music, true, 1.5f, 0.8f), (v.Clip, v.Loop, v.Pitch, v.Volume));
        Assert.True(s.IsPlaying);

        s.Pause();
        Assert.True(v.Paused);
        // A paused source does not count as playing, though its voice is still there to be
        // resumed.
        Assert.False(s.IsPlaying);
        s.UnPause();
        Assert.True(s.IsPlaying);

        // Playing again restarts: the old voice stops, a new one starts.
        s.Play();
        // The old voice is not reused: it stays in the list as stopped, and the new one is added
        // at index 1.
        Assert.True(v.Stopped);
        Assert.Equal(2, device.Voices.Count);
        s.Stop();
        Assert.True(device.Voices[1].Stopped);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_scales_with_master_and_one_shot_scale_and_changes_reach_playing_sounds()
    {
        var device = new RecordingAudioDevice();
        using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
        host.Audio.MasterVolume = 0.5f;
        var s = Source(Music);
        s.Volume = 0.8f;
        s.Play();
        s.PlayOneShot(Pop, 0.5f);
        // A voice's volume is master times source, 0.5 * 0.8 = 0.4; a one-shot is also multiplied
        // by its own scale, giving 0.2.
        Assert.Equal(0.4f, device.Voices[0].Volume, 5);
        Assert.Equal(0.2f, device.Voices[1].Volume, 5);
        Assert.False(device.Voices[1].Loop);

        // The new volume must reach voices that are already sounding. The one-shot keeps its own
        // scale: 0.5 * 0.4 * 0.5 = 0.1.
        s.Volume = 0.4f;
        Assert.Equal(0.2f, device.Voices[0].Volume, 5);
        Assert.Equal(0.1f, device.Voices[1].Volume, 5);
        host.Audio.MasterVolume = 1f;
        Assert.Equal(0.4f, device.Voices[0].Volume, 5);

        s.Volume = 3f; // out of range is held to full volume
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void Mute_silences_without_stopping_so_unmuting_carries_on()
    {
        var device = new RecordingAudioDevice();
        using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
        var s = Source(Music);
        s.Volume = 0.6f;
        s.Play();
        // Mute works through the voice's volume alone, so the clip runs on in silence.
        s.Mute = true;
        var main = device.Voices[0];
        Assert.Equal(0f, main.Volume);
        Assert.True(s.IsPlaying);
        Assert.False(main.Stopped);

        // Sounds started while muted start silent.
        s.PlayOneShot(Pop);
        Assert.Equal(0f, device.Voices[1].Volume);

        // The one-shot started in silence gets the same volume as the main clip, so the source
        // must have kept track of it while muted.
        s.Mute = false;
        Assert.Equal(0.6f, main.Volume, 5);
        Assert.Equal(0.6f, device.Voices[1].Volume, 5);
        Assert.Same(main, device.Voices[0]);
    }

    [Fact]
    public void Destroying_or_disabling_a_source_stops_its_sounds()
    {
        var device = new RecordingAudioDevice();
        using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
        var a = Source(Music);
        a.Play();
        a.PlayOneShot(Pop);
        GameObject.Destroy(a.GameObject);
        Assert.False(device.Voices[0].Stopped); // destruction happens at the end of the frame
        host.Step(1 / 60f);
        // Covers the main clip and the one-shot alike.
        Assert.All(device.Voices, v => Assert.True(v.Stopped));

        var b = Source(Music);
        b.Play();
        // Unlike destruction, disabling takes effect at once, with no step in between.
        b.Enabled = false;
        Assert.True(device.Voices[^1].Stopped);

        // A source under an inactive parent is stopped when it goes; OnDestroy still stops what is left.
        var parent = new GameObject("menu");
        var c = new GameObject("jingle", parent.Transform).AddComponent<AudioSource>();
        c.PlayOnAwake = false;
        c.Clip = Music;
        c.Play();
        // Only the parent is switched off; the source below it must stop in the same call.
        parent.SetActive(false);
        Assert.True(device.Voices[^1].Stopped);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_starts_and_again_on_re_enable()
    {
        var device = new RecordingAudioDevice();
        using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
        var s = Source(Music, playOnAwake: true);
        Assert.Empty(device.Voices); // the clip was set after Awake; it starts with the object
        // The first step starts the object, and its clip with it.
        host.Step(1 / 60f);
        Assert.Single(device.Voices);
        // Disabling stops the first voice and enabling starts a second, both without a step.
        s.Enabled = false;
        s.Enabled = true;
        Assert.Equal(2, device.Voices.Count);
        Assert.True(device.Voices[0].Stopped);

        Source(null, playOnAwake: true);
        host.Step(1 / 60f); // no clip, nothing to start, no complaint
        // Still the two voices of the first source, so its later frames do not start the clip
        // again either.
        Assert.Equal(2, device.Voices.Count);
    }

    [Fact]
    public void Asking_for_a_missing_clip_logs_and_plays_nothing()
    {
        var log = new MemoryLogSink();
        // Log is shared by the whole process, so the sink is taken out again in the finally block
        // even if an assertion fails.
        Log.AddSink(log);
        try
        {
            var device = new RecordingAudioDevice();
            using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
            var s = Source();
            s.Play();
            // Null is passed on purpose: a one-shot without a clip must be passed over without an
            // exception.
            s.PlayOneShot(null!);
            Assert.Empty(device.Voices);
            Assert.True(log.Contains("AudioSource on 'speaker' has no clip to play"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Finished_one_shots_are_let_go_and_pausing_holds_one_shots_too()
    {
        var device = new RecordingAudioDevice();
        using var host = new EngineHost(new HostOptions { Seed = 1, Audio = device });
        var s = Source();
        s.PlayOneShot(Pop);
        // Has the device report the sound as over, as if it had played to its end.
        device.Finish(device.Voices[0].Id);
        s.PlayOneShot(Pop);
        s.Pause();
        Assert.False(device.Voices[0].Paused); // already done, no longer tracked
        Assert.True(device.Voices[1].Paused);
        s.PlayOneShot(Pop);
        Assert.True(device.Voices[2].Paused); // a one-shot asked for while paused waits too
        s.UnPause();
        // Voice 0 was never paused, voice 1 was paused while sounding and voice 2 was started
        // during the pause; one UnPause must free both of the waiting ones.
        Assert.All(device.Voices, v => Assert.False(v.Paused));
    }
}
