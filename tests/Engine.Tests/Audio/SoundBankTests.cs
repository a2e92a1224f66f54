/*
 * Tests the sound bank from JSON text to playing sounds. Small banks written inside the tests go
 * through ParseEntries, which hands back the bank together with the ContentReport that collected
 * its errors, so a test can check both. Other tests read the shipped bank and check its names,
 * loops and switches. The last tests give that bank to a TestWorld with UseSoundBank, post events
 * through the static AudioEvents and look at audio.Instances. There the world and its bank must be
 * set up before the first post, and a test moves time on with Step or RunFor.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// Parses the JSON text of a whole bank and returns the bank with the report that its errors
    /// went to. The bank is nullable, so tests that read it use the null-forgiving operator.
    /// </summary>
    private static (SoundBank? bank, ContentReport report) ParseEntries(string json)
    {
        var report = new ContentReport("audio/bank.json");
        // The document is disposed when this method returns. The bank must therefore have copied
        // what it needs during parsing, because a JsonElement read after that would throw.
        using var doc = JsonDocument.Parse(json);
        return (SoundBank.ParseEntries("bank", doc.RootElement, report), report);
    }

    /// <summary>
    /// Takes the inside of the events object, that is key and value pairs without their outer
    /// braces, and wraps it into a bank that has no "buses" key.
    /// </summary>
    private static string Events(string entries) => "{\"events\": {" + entries + "}}";

    [Fact]
    public void The_shipped_bank_has_an_entry_for_every_name_the_game_posts_and_nothing_else()
    {
        var report = new ContentReport(SoundBank.RelativePath);
        var bank = SoundBank.Load(ShippedContent.Root, report);

        // The errors are turned into text first, so that a failure prints the messages. This check
        // also comes before the bank is dereferenced below.
        Assert.Empty(report.Errors.Select(e => e.ToString()));
        // Comparing the two sorted lists covers both directions at once: a posted name without an
        // entry and an entry without a posted name each make them differ. Sorting takes the order
        // of the file and of the name list out of the comparison.
        Assert.Equal(AudioEventNames.All.Order(StringComparer.Ordinal), bank!.EventNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Validation_reports_a_posted_name_without_an_entry_and_an_entry_nobody_posts()
    {
        // 'TileMov2' is one letter short of 'TileMove2', so the two sides of one typing mistake
        // should point at each other in the report.
        var (bank, report) = ParseEntries(Events("""
            "TileMove1": { "bus": "effects", "pitch": 600, "duration": 0.3 },
            "TileMov2":  { "bus": "effects", "pitch": 700, "duration": 0.3 }
            """));

        // ParseEntries has not compared the entries with any list of names; Validate does that
        // here and appends to the same report. Missing entries come first, in the order of the
        // list passed in, and entries nobody posts follow. 'PuzzleSolved' gets no hint because no
        // entry resembles it.
        bank!.Validate(["TileMove1", "TileMove2", "PuzzleSolved"], report);

        // A JsonElement carries no line number, and the report shows 0 in its place.
        Assert.Equal(
        [
            "audio/bank.json(0): $.events: no entry for audio event 'TileMove2', which the game posts (is 'TileMov2' meant to be it?)",
            "audio/bank.json(0): $.events: no entry for audio event 'PuzzleSolved', which the game posts",
            "audio/bank.json(0): $.events.TileMov2: audio event 'TileMov2' is never posted by the game (did you mean 'TileMove2'?)",
        ], report.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void The_loader_entry_point_checks_against_the_games_names()
    {
        var report = new ContentReport(SoundBank.RelativePath);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, SoundBank.RelativePath)));
        // The shipped bank with one entry taken out. As the complete bank gives no errors, the
        // missing entry must account for the whole report.
        var root = JsonSerializerRoundTrip(doc.RootElement, without: "ButtonClick");

        // Unlike ParseEntries, Parse takes no list of names from the caller and still reports a
        // missing one, so it checks against the game's names by itself.
        SoundBank.Parse("bank", root, report);

        Assert.Equal(["$.events: no entry for audio event 'ButtonClick', which the game posts"],
            report.Errors.Select(e => e.JsonPath + ": " + e.Message));
    }

    /// <summary>
    /// Returns a copy of the bank without the named event. A JsonElement is read-only, so the text
    /// goes through a JsonNode, which can be edited, and is then parsed again. The new document
    /// stays undisposed because the returned element reads from its memory.
    /// </summary>
    private static JsonElement JsonSerializerRoundTrip(JsonElement root, string without)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(root.GetRawText())!;
        // Remove returns false for a name that isn't there and does not throw. The copy would then
        // equal the input, and the caller's expected error would not appear.
        node["events"]!.AsObject().Remove(without);
        return JsonDocument.Parse(node.ToJsonString()).RootElement;
    }

    /// <summary>
    /// The rows show where an error points. A missing key is reported at the object that lacks it,
    /// so a sound without a bus gives $.events.X. A bad or unknown key is reported at the key
    /// itself, as in $.events.X.bus, and a bad list item at its zero-based index, as in
    /// $.events.X.notes[0].
    /// </summary>
    [Theory]
    [InlineData("""{ "pitch": 400, "duration": 0.2 }""", "$.events.X", "a sound needs a \"bus\" (music, ambience, effects or ui)")]
    [InlineData("""{ "bus": "effect", "pitch": 400, "duration": 0.2 }""", "$.events.X.bus", "unknown bus 'effect' (did you mean 'effects'?)")]
    [InlineData("""{ "bus": "ui", "wave": "sinus", "pitch": 400, "duration": 0.2 }""", "$.events.X.wave", "unknown waveform 'sinus' (did you mean 'sine'?)")]
    [InlineData("""{ "bus": "ui", "pitch": 5, "duration": 0.2 }""", "$.events.X.pitch", "5 is outside 20..20000")]
    [InlineData("""{ "bus": "ui", "pitch": "H4", "duration": 0.2 }""", "$.events.X.pitch", "'H4' is no note name (like C4, F#5, Bb3) or number of Hz")]
    [InlineData("""{ "bus": "ui", "pitch": 400 }""", "$.events.X", "a sound needs \"duration\" (seconds), or \"notes\"")]
    [InlineData("""{ "bus": "ui", "notes": [ { "pitch": "C4", "length": 0.2 } ], "duration": 1 }""", "$.events.X.duration", "the notes set the length; drop \"duration\" (add a rest note for a pause)")]
    [InlineData("""{ "bus": "ui", "notes": [ { "pitch": "C4+X9", "length": 0.2 } ] }""", "$.events.X.notes[0].pitch", "'X9' in chord 'C4+X9' is no note name (like C4, F#5, Bb3)")]
    [InlineData("""{ "bus": "ui", "notes": [ { "pitch": "rest", "length": 0.2 } ] }""", "$.events.X.notes", "every note is a rest: the sound would be silent")]
    [InlineData("""{ "bus": "ui", "notes": [ { "pitch": "C4" } ] }""", "$.events.X.notes[0]", "a note needs a \"length\" (seconds)")]
    [InlineData("""{ "bus": "ui", "notes": [] }""", "$.events.X.notes", "the list is empty")]
    [InlineData("""{ "bus": "ui", "pitch": 400, "duration": 0.2, "envelope": { "sustain": 1.5 } }""", "$.events.X.envelope.sustain", "1.5 is outside 0..1")]
    [InlineData("""{ "bus": "ui", "pitch": 400, "duration": 0.2, "loop": "yes" }""", "$.events.X.loop", "expected true or false, not text")]
    [InlineData("""{ "bus": "ui", "pitch": 400, "duration": 0.2, "volum": 0.5 }""", "$.events.X.volum", "unknown key \"volum\" of a sound (did you mean \"volume\"?)")]
    [InlineData("""{ "behaviour": "stopBus", "buses": ["music"] }""", "$.events.X.behaviour", "unknown behaviour 'stopBus' (did you mean 'stopBuses'?)")]
    [InlineData("""{ "behaviour": "stopBuses", "buses": ["music", "music"] }""", "$.events.X.buses[1]", "bus 'music' is listed twice")]
    [InlineData("""{ "behaviour": "stopBuses", "targets": ["Y"], "buses": ["ui"] }""", "$.events.X.targets", "a stopBuses switch takes \"buses\", not \"targets\"")]
    [InlineData("""{ "behaviour": "setVolumeOf", "targets": ["Y"], "bus": "ui" }""", "$.events.X.bus", "unknown key \"bus\" of a setVolumeOf switch (did you mean \"buses\"?)")]
    [InlineData("""{ "behaviour": "stopEvents", "targets": ["Z"] }""", "$.events.X.targets[0]", "unknown audio event 'Z' (did you mean 'Y'?)")]
    [InlineData("""{ "behaviour": "setPitchOf", "targets": ["S"] }""", "$.events.X.targets[0]", "target 'S' is a stopBuses switch, not a sound")]
    [InlineData("""{ "behaviour": "pauseBuses" }""", "$.events.X", "missing \"buses\"")]
    [InlineData("""[1, 2]""", "$.events.X", "expected an object, not a list")]
    public void Bad_entries_are_reported_with_their_path(string entry, string path, string message)
    {
        // Y and S are valid entries that the rows lean on: Y is the near match for the unknown
        // target 'Z', and S is a switch where a sound is needed. With two dollar signs the single
        // braces stay plain JSON and {{entry}} is filled in.
        var (_, report) = ParseEntries(Events($$"""
            "Y": { "bus": "effects", "pitch": 300, "duration": 0.1 },
            "S": { "behaviour": "stopBuses", "buses": ["effects"] },
            "X": {{entry}}
            """));

        // Contains rather than an exact list, since one bad entry may give more than one error.
        Assert.Contains(report.Errors, e => e.JsonPath == path && e.Message == message);
        // No error may land outside X, so a mistake in X must not be blamed on its valid
        // neighbours Y and S.
        Assert.DoesNotContain(report.Errors, e => !e.JsonPath.StartsWith("$.events.X", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_entry_does_not_hide_the_others_and_good_entries_keep_their_values()
    {
        // The good entry stands between two bad ones, so the parser has to get past Bad1 to reach
        // Chord and past Chord to reach Bad2.
        var (bank, report) = ParseEntries("""
        {
          "buses": { "music": 0.5, "voice": 1 },
          "events": {
            "Bad1": { "bus": "ui" },
            "Chord": { "bus": "music", "wave": "triangle", "notes": [ { "pitch": "A4+C#5", "length": 0.5, "volume": 0.5 }, { "pitch": "rest", "length": 0.25 } ],
                       "loop": true, "sweep": -12, "envelope": { "attack": 0.1, "release": 0.4 }, "vibrato": { "rate": 5, "depth": 0.2 } },
            "Bad2": { "bus": "ui", "pitch": 100000, "duration": 1 }
          }
        }
        """);

        // The errors follow the order of the document. 'voice' is no known bus. Bad1 has neither
        // pitch nor duration and gives two errors at the same path. The pitch of Bad2 is above the
        // limit of 20000.
        Assert.Equal(["$.buses.voice", "$.events.Bad1", "$.events.Bad1", "$.events.Bad2.pitch"], report.Errors.Select(e => e.JsonPath));
        // Entries with errors are left out of the bank, while the good one stays usable.
        Assert.Equal(["Chord"], bank!.EventNames);
        Assert.Equal(0.5f, bank.BusVolume(AudioBus.Music));
        // The JSON gives no volume for the ui bus, so this is the default.
        Assert.Equal(1f, bank.BusVolume(AudioBus.UI));
        var chord = bank.Events["Chord"];
        // The rest counts towards the duration: 0.5 + 0.25 = 0.75 seconds.
        Assert.Equal(0.75f, chord.Duration, 5);
        // The plus sign joins the notes of a chord. C#5 lies four semitones above A4, so it is 440
        // × 2^(4/12) = 554.365 Hz.
        Assert.Equal([440f, 554.365f], chord.Notes[0].Frequencies.Select(f => MathF.Round(f, 3)));
        Assert.True(chord.Notes[1].IsRest);
        // The JSON sets only attack and release; the 0 and 1 between them are the defaults.
        Assert.Equal(new SoundEnvelope(0.1f, 0f, 1f, 0.4f), chord.Envelope);
        Assert.Equal((-12f, 5f, 0.2f, true), (chord.Sweep, chord.VibratoRate, chord.VibratoDepth, chord.Loop));
        // Length tells how long the sound plays, which has no end for a loop, while Duration above
        // stays the time of one pass.
        Assert.Equal(double.PositiveInfinity, chord.Length);
    }

    [Fact]
    public void A_file_that_is_not_json_or_missing_is_a_data_error_not_an_exception()
    {
        var dir = Directory.CreateTempSubdirectory("shiftwood-bank-");
        try
        {
            // The folder is still empty here. The overload that takes a report returns null and
            // leaves the error in the report.
            var report = new ContentReport(SoundBank.RelativePath);
            Assert.Null(SoundBank.Load(dir.FullName, report));
            Assert.StartsWith("cannot read ", Assert.Single(report.Errors).Message);

            // WriteAllText does not create folders, so the one in the bank's path has to exist
            // first.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "audio"));
            File.WriteAllText(Path.Combine(dir.FullName, SoundBank.RelativePath), "{ \"events\": { \"A\": ");
            // Without a report to write to, the same kind of data error comes out as a
            // ContentException that carries the list.
            var ex = Assert.Throws<ContentException>(() => SoundBank.Load(dir.FullName));
            Assert.StartsWith("not valid JSON (line 1)", Assert.Single(ex.Errors).Message);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Pitches are counted in semitones from A4 at 440 Hz. C4 lies nine below it: 440 × 2^(-9/12) =
    /// 261.626. The last row shows that a small letter and a negative octave are accepted; it lies
    /// 69 semitones below A4.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("c-1", 8.176f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz) =>
        Assert.Equal(hz, SoundNote.FrequencyOf(name)!.Value, 2);

    /// <summary>
    /// Text that is no note gives null instead of an exception. The rows cover an unknown letter,
    /// an octave that is too high, a missing octave with and without a sharp, and a space inside
    /// the name.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C10")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("E 4")]
    public void Other_text_is_no_note_name(string name) => Assert.Null(SoundNote.FrequencyOf(name));

    [Fact]
    public void Names_the_game_only_acts_on_are_switches_in_the_shipped_bank_so_acting_on_them_plays_nothing()
    {
        var bank = ShippedContent.Bank;
        // Assert.All goes through the whole list before it fails, so one run names each event that
        // would make a sound.
        Assert.All(AudioEventNames.ActionOnly, n => Assert.False(bank.Events[n].IsSound, n + " would make a sound"));
    }

    // The game stops these later, so they must keep sounding until it does.
    [Theory]
    [InlineData("TileDrag")]
    [InlineData("StaffChannel")]
    [InlineData("WalkingStone")]
    [InlineData("WalkingWood")]
    [InlineData("PuzzleGear")]
    [InlineData("PuzzleGear2")]
    [InlineData("VozMove")]
    [InlineData("WagonMove")]
    [InlineData("CoveyorStart")]
    [InlineData("RobotMove")]
    [InlineData("MillStart")]
    [InlineData("LemeshLoop")]
    [InlineData("LemeshFightOpen")]
    [InlineData("TapTutorial")]
    [InlineData("RedBirdFlying")]
    [InlineData("StartMusic")]
    [InlineData("StartMusicPuzzle")]
    [InlineData("StartMusicLemesh")]
    [InlineData("Ambient")]
    [InlineData("AmbientRain")]
    public void Sounds_the_game_stops_later_are_loops(string name) => Assert.True(ShippedContent.Bank.Events[name].Loop);

    [Fact]
    public void Level_end_stops_every_level_sound_while_music_and_menu_sounds_carry_on()
    {
        using var world = new TestWorld();
        var audio = world.UseSoundBank(ShippedContent.Bank);
        var hero = world.Create("Player");
        AudioEvents.Post("StartMusicPuzzle");
        AudioEvents.Post("Ambient");
        AudioEvents.Post("WalkingStone", hero);
        AudioEvents.Post("TileDrag", hero);
        AudioEvents.Post("PanelBirth");

        // StopAll here does not clear every instance: Ambient, WalkingStone and TileDrag end,
        // while the music and PanelBirth go on. It also reaches the two sounds that were posted on
        // the hero, although this post names no object.
        AudioEvents.Post("LevelEnd", AudioAction.StopAll);

        Assert.Equal(["PanelBirth", "StartMusicPuzzle"], audio.Instances.Select(i => i.Event).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Open_menu_pauses_the_game_sounds_and_menu_sounds_still_play_until_it_resumes()
    {
        using var world = new TestWorld();
        var audio = world.UseSoundBank(ShippedContent.Bank);
        var hero = world.Create("Player");
        AudioEvents.Post("StartMusicPuzzle");
        AudioEvents.Post("AmbientRain");
        AudioEvents.Post("StaffChannel", hero);

        // Stops the game's scaled time, as an open menu does. The menu sound below must run to its
        // end all the same.
        Time.TimeScale = 0f;
        AudioEvents.Post("OpenMenu", AudioAction.Pause);
        // Posted after the pause, so this instance must start unpaused although the other three
        // stand still.
        AudioEvents.Post("ButtonClick");
        world.Step(1);

        Assert.Equal(["AmbientRain", "StaffChannel", "StartMusicPuzzle"], audio.Instances.Where(i => i.Paused).Select(i => i.Event).Order(StringComparer.Ordinal));
        Assert.False(audio.Instances.Single(i => i.Event == "ButtonClick").Paused);

        world.RunFor(0.5);
        // The click has ended while TimeScale was 0, so sounds do not run on scaled time.
        Assert.False(audio.IsPlaying("ButtonClick"));
        Time.TimeScale = 1f;
        AudioEvents.Post("OpenMenu", AudioAction.Resume);
        // Just the three paused sounds are left, because the click is over; Resume brings them
        // back rather than starting new ones.
        Assert.Equal(3, audio.Instances.Count);
        Assert.DoesNotContain(audio.Instances, i => i.Paused);
    }

    [Fact]
    public void The_drag_volume_and_the_water_pitch_reach_their_sounds_in_the_shipped_bank()
    {
        using var world = new TestWorld();
        var audio = world.UseSoundBank(ShippedContent.Bank);
        var dust = world.Create("particlesDrag");
        var piece = world.Create("WaterPiece");
        AudioEvents.Post("TileDrag", dust);
        // This event is posted without an object and under another name, yet it has to reach the
        // TileDrag sound that plays on the dust object. The link between the two names lies in the
        // shipped bank. PitchUp and TileWaterUp below are linked in the same way.
        AudioEvents.Post("SetDragParticleVolume", AudioAction.SetVolume, 0.2f);
        AudioEvents.Post("TileWaterUp", piece);
        AudioEvents.Post("PitchUp", AudioAction.SetPitch, 0.6f);
        AudioEvents.Post("LavaCartDrop");
        AudioEvents.Post("LavaCartDrop", AudioAction.SetVolume, 10f);

        Assert.Equal(0.2f, audio.Instances.Single(i => i.Event == "TileDrag").Volume);
        Assert.Equal(0.6f, audio.Instances.Single(i => i.Event == "TileWaterUp").Pitch);
        // The 10 posted for LavaCartDrop reads back as 0.1, whereas the 0.2 posted for the drag
        // sound reads back unchanged.
        Assert.Equal(0.1f, audio.Instances.Single(i => i.Event == "LavaCartDrop").Volume, 5);

        // A stop that names no object also ends the instance that was posted on one.
        AudioEvents.Post("TileDrag", AudioAction.Stop);
        Assert.False(audio.IsPlaying("TileDrag"));
    }
}
