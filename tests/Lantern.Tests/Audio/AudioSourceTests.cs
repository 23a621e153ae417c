/*
 * Checks how audio sources start, silence, stop and record sounds. The tests run either headless,
 * where playing time follows the stepped engine time, or with a fake output whose voices expose
 * their volume and whether they were stopped. The played record and the global switches are
 * static, so Dispose puts the switches, the volume and the output back after each test. Sources
 * are made by a helper that sets them up while their object is inactive, so that enabling already
 * sees the clip and the flags.
 */
using Lantern.Assets;
using Lantern.Audio;
using Lantern.Logging;
using Lantern.Serialization;
using Lantern.Tests.Bundles;
using Lantern.Tests.Logging;
using Lantern.Tests.Serialization;

namespace Lantern.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    private readonly RecordingLogHandler _log = new();
    private readonly AudioClip _coin = Clip("coin", 0.1);
    private readonly AudioClip _tap = Clip("tap", 0.05);

    public AudioSourceTests()
    {
        Log.Reset();
        // Set after the reset, so that the warnings of this test go to the recording handler.
        Log.Handler = _log;
    }

    public override void Dispose()
    {
        // An engine reset keeps the player's mute switch, so these static settings are restored by
        // hand; otherwise one test could silence the next.
        Sound.Output = null;
        Sound.Muted = false;
        Sound.MusicMuted = false;
        Sound.Volume = 1;
        Log.Reset();
        base.Dispose();
    }

    private List<string> Warnings => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    private static AudioClip Clip(string name, double seconds) => AudioClip.FromWav(name, TestWav.Tone(seconds));

    private static AudioSource Source(string name = "Counter", Action<AudioSource>? setUp = null)
    {
        var obj = new SceneObject(name);
        // Activating the object only after setUp matters for PlayOnEnable, which needs its clip at
        // the moment the source is enabled.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        setUp?.Invoke(source);
        obj.SetActive(true);
        return source;
    }

    /// <summary>
    /// Must be called before a sound is played, because the tests read its voices by their index
    /// from the first sound on. A null Output means headless.
    /// </summary>
    private FakeAudioOutput UseFake()
    {
        var fake = new FakeAudioOutput();
        Sound.Output = fake;
        return fake;
    }

    [Fact]
    public void Headless_a_played_clip_is_recorded_and_plays_for_its_length_of_stepped_time()
    {
        var source = Source(setUp: s => s.Clip = _coin);

        source.Play();

        // The clip was built in memory and not loaded by path, so its asset path is empty.
        Assert.Equal(new PlayedSound("coin", "", "Counter", 1f, false, false, Time.FrameCount), Assert.Single(Sound.Played));
        Assert.True(Sound.WasPlayed("coin"));
        Assert.False(Sound.WasPlayed("tap"));
        // The clip lasts 0.1 s: four steps must fall short of that and the two further ones must
        // reach it.
        Host.Step(4);
        Assert.True(source.IsPlaying);
        Host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_its_clip_while_one_shots_play_over_it_at_their_own_volume()
    {
        var fake = UseFake();
        var source = Source(setUp: s =>
        {
            s.Clip = _coin;
            s.Volume = 0.8f;
        });

        source.Play();
        source.PlayOneShot(_tap, 0.5f);
        source.Play();

        Assert.Equal(["coin", "tap", "coin"], fake.Voices.Select(v => v.Clip));
        // The second Play stopped the first coin, while the one-shot between them plays on.
        Assert.Equal([true, false, false], fake.Voices.Select(v => v.Stopped));
        // A one-shot's own volume is multiplied by the source's: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, fake.Voices[1].StartVolume, 5);
        Assert.Equal([(false, 0.8f), (true, 0.4f), (false, 0.8f)], Sound.Played.Select(p => (p.OneShot, (float)Math.Round(p.Volume, 5))));

        // Stop ends the one-shot along with the main clip.
        source.Stop();
        Assert.All(fake.Voices, v => Assert.True(v.Stopped));
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Each entry silences the source in one way only. The text names the case when an assertion
    /// fails.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Silencers => new()
    {
        { "the sound switch", _ => Sound.Muted = true },
        { "the source's mute", s => s.Mute = true },
        { "the source's volume at 0", s => s.Volume = 0 },
        { "the master volume at 0", _ => Sound.Volume = 0 },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_silenced_sound_is_not_started_or_recorded_and_a_loop_waits_silently_until_it_may_be_heard(string what, Action<AudioSource> silence)
    {
        var fake = UseFake();
        var source = Source(setUp: s => s.Clip = _coin);
        silence(source);

        // Neither this one-shot nor the Play after it gets a voice, because a silenced sound that
        // does not loop is skipped. Only the looping Play further down does, at volume 0.
        source.PlayOneShot(_tap);
        source.Play();
        source.Loop = true;
        source.Play();

        var loop = Assert.Single(fake.Voices);
        Assert.True((loop.Loop, loop.StartVolume) == (true, 0f), what);
        Assert.Empty(Sound.Played);

        (Sound.Muted, Sound.Volume, source.Mute, source.Volume) = (false, 1, false, 0.7f);
        // All four silencers were lifted above, whichever one this case used. After a step the
        // waiting voice plays at 1 × 0.7, with no new voice started.
        Host.Step();
        Assert.Equal(0.7f, loop.CurrentVolume);
        Assert.True(source.IsHeard, what);
        // The loop is recorded once, when it is first heard.
        Assert.Equal(("coin", true), Sound.Played.Select(p => (p.Clip, p.Loop)).Single());
        Host.Step();
        Assert.Single(Sound.Played);
    }

    [Fact]
    public void The_music_switch_silences_only_music_sources_and_their_loop_is_heard_again_when_it_is_turned_on()
    {
        var fake = UseFake();
        var music = Source("Music", s => (s.Clip, s.Loop, s.Channel) = (_coin, true, AudioChannel.Music));
        var effects = Source("Counter", s => s.Clip = _tap);

        music.Play();
        Sound.MusicMuted = true;
        effects.Play();
        // The music voice drops to 0 but keeps running, which lets it be heard again later without
        // a restart.
        Assert.Equal([(0f, false), (1f, false)], fake.Voices.Select(v => (v.CurrentVolume, v.Stopped)));
        Assert.True(music.IsPlaying);
        Assert.False(music.IsHeard);
        Assert.True(effects.IsHeard, "effects play on with the music switched off");
        // Empties the record, so that the next check sees only what is added when the music
        // becomes audible again.
        Sound.ClearPlayed();

        Sound.MusicMuted = false;
        // The change arrives with the switch itself; no step is needed. The step below checks that
        // the loop is not recorded a second time.
        Assert.Equal(1f, fake.Voices[0].CurrentVolume);
        Assert.Equal([("coin", true)], Sound.Played.Select(p => (p.Clip, p.Loop)));
        Host.Step();
        Assert.Single(Sound.Played);

        // The global switch silences music as well; a loop started under either switch waits silently.
        Sound.Muted = true;
        Assert.False(music.IsHeard);
        Sound.Muted = false;
        Sound.MusicMuted = true;
        music.Play();
        // Play started a new voice, so the last one is looked at and not the first.
        Assert.Equal(0f, fake.Voices[^1].StartVolume);
        Sound.MusicMuted = false;
        Assert.True(music.IsHeard);
    }

    [Fact]
    public void The_sound_switch_quiets_playing_sounds_at_once_and_tells_who_listens()
    {
        var fake = UseFake();
        var source = Source(setUp: s => s.Clip = _coin);
        var heard = new List<bool>();
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails. The same list and method make an equal delegate, so the removal finds
        // it.
        Sound.MutedChanged += heard.Add;
        try
        {
            source.Play();
            Sound.Muted = true;
            // Sets the value it already has, which raises no event: the listener hears only true
            // and then false.
            Sound.Muted = true;
            Assert.Equal(0f, fake.Voices[0].CurrentVolume);
            source.PlayOneShot(_tap);
            Sound.Muted = false;
            Assert.Equal(1f, fake.Voices[0].CurrentVolume);

            Sound.Volume = 0.5f;
            Assert.Equal(0.5f, fake.Voices[0].CurrentVolume);
            Assert.Equal([true, false], heard);
            // The one-shot played under the switch got no voice, so the coin's is the only one.
            Assert.Single(fake.Voices);
        }
        finally
        {
            Sound.MutedChanged -= heard.Add;
        }
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_sounds_and_play_on_enable_starts_it_again()
    {
        var fake = UseFake();
        var source = Source(setUp: s =>
        {
            s.Clip = _coin;
            s.PlayOnEnable = true;
        });
        // The helper activated the object after setting PlayOnEnable, so the first voice starts
        // without a call to Play.
        Assert.Single(fake.Voices);

        source.Enabled = false;
        Assert.True(fake.Voices[0].Stopped);
        source.Enabled = true;
        // Enabling again starts a new voice; the stopped one is not resumed.
        Assert.Equal(2, fake.Voices.Count);

        source.PlayOneShot(_tap);
        // The destruction is checked after a step. By then the coin's voice and the one-shot's
        // must both have stopped.
        EngineObject.Destroy(source.SceneObject);
        Host.Step();
        Assert.All(fake.Voices, v => Assert.True(v.Stopped));
    }

    [Fact]
    public void Playing_from_an_inactive_object_without_a_clip_or_with_a_released_clip_plays_nothing_and_says_why()
    {
        var fake = UseFake();
        var idle = Source("Stove", s => s.Clip = _coin);
        idle.SceneObject.SetActive(false);
        idle.Play();
        var empty = Source("Door");
        empty.Play();
        var released = Clip("gone", 0.1);
        // Marks the clip as released, the state in which PlayOneShot has to refuse it.
        released.MarkDestroyed();
        empty.PlayOneShot(released);

        Assert.Empty(fake.Voices);
        Assert.Equal(
        [
            "AudioSource on 'Stove': Play of 'coin' while the source is disabled or its object inactive; nothing plays.",
            "AudioSource on 'Door': Play has no clip to play.",
            "AudioSource on 'Door': PlayOneShot was given clip 'gone', which was released with its bundle.",
        ], Warnings);
    }

    [Fact]
    public void Without_a_sound_device_playing_records_nothing_and_nothing_fails()
    {
        var fake = UseFake();
        // The output is present but has no device to play on, which must count as nothing played
        // and not as an error.
        fake.NoDevice = true;
        var source = Source(setUp: s => s.Clip = _coin);

        source.Play();
        source.PlayOneShot(_tap);
        Host.Step();

        Assert.False(source.IsPlaying);
        Assert.Empty(Sound.Played);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Finished_sounds_are_dropped_and_a_released_clip_stops_sounding()
    {
        var fake = UseFake();
        var source = Source(setUp: s => s.Clip = _coin);
        source.Play();
        // The fake reports the voice as finished, and the source drops it on the next step.
        fake.Voices[0].Ended = true;
        Host.Step();
        Assert.False(source.IsPlaying);

        Sound.Output = null;
        source.Loop = true;
        source.Play();
        // Twenty steps are well past the 0.1 s clip, so only the loop keeps the source playing.
        Host.Step(20);
        Assert.True(source.IsPlaying);
        // Releasing the clip ends even a loop, and IsPlaying shows it without a step.
        _coin.MarkDestroyed();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_prefab_sets_the_clip_by_asset_path_and_its_volume_and_plays_on_enable()
    {
        var assets = new TestAssets();
        assets.Add("Assets/HotUpdateResources/Audio/coin.wav", _coin);
        // The clip is given by its path, which the test assets resolve to the same object.
        // Instantiating enables the source, so PlayOnEnable plays it at once.
        var obj = SceneFile.Parse("""
            { "objects": [ { "id": 1, "name": "Till", "components": [ { "type": "Lantern.Audio.AudioSource",
              "fields": { "Clip": { "asset": "Assets/HotUpdateResources/Audio/coin.wav" }, "Volume": 0.5, "PlayOnEnable": true } } ] } ] }
            """, "Assets/Till.prefab").Instantiate(assets: assets)!;

        Assert.Same(_coin, obj.GetComponent<AudioSource>()!.Clip);
        var played = Assert.Single(Sound.Played);
        Assert.Equal(("coin", "Assets/HotUpdateResources/Audio/coin.wav", "Till", 0.5f), (played.Clip, played.AssetPath, played.Source, played.Volume));
    }

    [Fact]
    public void An_engine_reset_stops_every_sound_and_forgets_the_record_but_keeps_the_players_switch()
    {
        var fake = UseFake();
        Source(setUp: s => s.Clip = _coin).Play();
        Sound.Muted = true;

        Engine.Reset();

        Assert.True(fake.Voices[0].Stopped);
        Assert.Empty(Sound.Played);
        // The switch belongs to the player and not to the scene, so it outlives the reset that
        // stops the voices and empties the record.
        Assert.True(Sound.Muted);
    }

    [Fact]
    public void The_record_keeps_the_latest_sounds()
    {
        var source = Source(setUp: s => s.Clip = _tap);
        // Plays five coins and then exactly PlayedCapacity taps. The record drops the oldest
        // entries, so the five coins are just what falls out.
        for (var i = 0; i < Sound.PlayedCapacity + 5; i++)
        {
            source.PlayOneShot(i < 5 ? _coin : _tap);
        }

        Assert.Equal(Sound.PlayedCapacity, Sound.Played.Count);
        Assert.False(Sound.WasPlayed("coin"));
    }
}
