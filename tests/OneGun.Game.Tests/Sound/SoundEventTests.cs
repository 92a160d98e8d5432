/*
 * Checks which sounds the game asks for, when and where, without judging the audio itself. The
 * shorter tests read the recording sound service: they note how many plays it holds, act, and skip
 * that many, so only the sounds caused by the act are compared. The long test lets a seeded
 * autopilot play for a minute and matches the trace's sound events with its pickups, deaths and
 * state changes by frame number. Times in frames assume 60 frames a second throughout.
 */
using System.Numerics;
using System.Text.Json;
using OneGun.Engine;
using OneGun.Game.Tests.Weapons;
using OneGun.Hosting;

namespace OneGun.Game.Tests.Sound;

/// <summary>The sound each game event asks for, read from the recorded sound service and the trace of real runs.</summary>
public class SoundEventTests
{
    /// <summary>
    /// Copies the list, so a snapshot taken before an act does not grow with it. Skipping by an
    /// earlier count works only while the service still holds its oldest entries.
    /// </summary>
    private static List<SoundPlay> Plays(Scene scene) => ((RecordingSound)scene.Sound).Recent.ToList();

    [Theory]
    [InlineData(0, SoundNames.SHOT_PISTOL)]
    [InlineData(1, SoundNames.SHOT_RIFLE)]
    [InlineData(2, SoundNames.SHOT_SHOTGUN)]
    public void Each_weapon_fires_with_its_own_shot_from_where_it_is(int weapon, string shot)
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Weapons()[weapon]);
        var before = Plays(rig.Scene);
        Assert.Contains(before, p => p.Name == SoundNames.WEAPON_LAND && p.Placed);
        // The pickup has to be heard near the player, within 2 units, while the banner's sound
        // below is checked by name only.
        Assert.Contains(before, p => p.Name == SoundNames.WEAPON_PICKUP && p.Placed && Vector3.Distance(p.At, rig.Player.Position) < 2f);
        Assert.Contains(before, p => p.Name == SoundNames.BANNER_SHOOT);
        long count = ((RecordingSound)rig.Scene.Sound).Count;

        // Sets the run speed directly in place of a finger drag. Two frames are enough for the
        // first shot and too few for a second, which the single-shot check relies on.
        rig.PC.animationRunSpeed = 1f;
        rig.Step(2);
        var shots = Plays(rig.Scene).Skip(before.Count).Where(p => p.Name.StartsWith("shot.", StringComparison.Ordinal)).ToList();
        Assert.True(((RecordingSound)rig.Scene.Sound).Count > count);
        var one = Assert.Single(shots);
        Assert.Equal(shot, one.Name);
        Assert.True(one.Placed);
        Assert.True(Vector3.Distance(one.At, rig.Player.Position) < 1.5f, $"shot heard at {one.At}, the player at {rig.Player.Position}");
    }

    [Fact]
    public void The_players_sniper_charges_while_it_locks_then_cracks_and_the_bullet_lands_on_the_bot()
    {
        using var rig = new WeaponRig();
        rig.PickUp(Templates.Sniper);
        // Puts the bot 8 units along the lane, so the sniper has a target to lock on and the
        // bullet something to hit.
        rig.Park(rig.Bot(0), WeaponRig.Lane + new Vector3(0f, 0f, 8f));
        int start = Plays(rig.Scene).Count;
        for (int i = 0; i < 90; i++)
        {
            // Set again before each of the 90 frames (1.5 seconds), so the speed holds through the
            // whole charge whatever a step does to it.
            rig.PC.animationRunSpeed = 0.5f;
            rig.Step();
        }
        var names = Plays(rig.Scene).Skip(start).Select(p => p.Name).ToList();
        int charge = names.IndexOf(SoundNames.SNIPER_CHARGE);
        int crack = names.IndexOf(SoundNames.SHOT_SNIPER);
        // IndexOf gives -1 for a sound that was not played. As the charge must be at 0 or later, a
        // missing crack fails the second half too.
        Assert.True(charge >= 0 && crack > charge, string.Join(", ", names));
        // The search starts at the crack, so a body hit heard before the shot does not count.
        Assert.Contains(SoundNames.IMPACT_BODY, names.Skip(crack));
    }

    /// <summary>A seeded autopilot run: every event of the table below is heard in the frame it happens.</summary>
    [Fact]
    public void A_seeded_run_plays_the_right_sound_in_the_frame_of_each_event()
    {
        // The game and the autopilot both take a fixed seed, so a frame number in a failure
        // message can be looked up again in another run.
        using var host = new HeadlessHost(new HostOptions
        {
            Seed = 1, Settings = new MemorySettingsStore(), CaptureTrace = true, Driver = new Autopilot(1),
        });
        host.RunFor(60f);
        // A JsonElement reads from its document's memory; Clone gives it its own, so the list does
        // not depend on the documents.
        var events = host.TraceLines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var sounds = events.Where(e => e.GetProperty("event").GetString() == "sound")
            .Select(e => (Frame: e.GetProperty("frame").GetInt64(), Name: e.GetProperty("name").GetString()!)).ToList();
        // Frame and name must both match, so a sound one frame late counts as not heard.
        bool Heard(long frame, string name) => sounds.Contains((frame, name));

        int checkedEvents = 0;
        foreach (var e in events)
        {
            long f = e.GetProperty("frame").GetInt64();
            switch (e.GetProperty("event").GetString())
            {
                case "pickup":
                    Assert.True(Heard(f, SoundNames.WEAPON_PICKUP), $"pickup at frame {f}");
                    checkedEvents++;
                    break;
                case "death":
                    string who = e.GetProperty("who").GetString()!;
                    // Anyone not named "Player" is expected to die with the bots' sound.
                    Assert.True(Heard(f, who == "Player" ? SoundNames.DEATH_PLAYER : SoundNames.DEATH_BOT), $"death of {who} at frame {f}");
                    checkedEvents++;
                    break;
                case "state":
                    // Maps the state being entered to the sound due in that same frame. States
                    // that give null are skipped and do not add to the count of checked events.
                    string? expected = e.GetProperty("to").GetInt32() switch
                    {
                        States.PLAY_STATE => SoundNames.COUNTDOWN_GO,
                        States.PAUSE_STATE => SoundNames.RESULT_ROUND,
                        States.WIN_STATE => SoundNames.RESULT_WON,
                        // The failed panel's title punches in at once; its jingle waits for the death to be heard.
                        States.FAIL_STATE => SoundNames.RESULT_REVEAL,
                        _ => null,
                    };
                    if (expected == SoundNames.RESULT_REVEAL)
                    {
                        // Turns the delay into frames: half a second, for example, would put the
                        // jingle 30 frames after the state change.
                        long jingle = f + (long)Math.Round(Tuning.FailJingleDelaySeconds * 60);
                        // The jingle may come one frame late through rounding. It may also be
                        // missing if another state was entered after the failure and no later than
                        // the jingle's frame, since the panel has then gone.
                        Assert.True(Heard(jingle, SoundNames.RESULT_FAILED) || Heard(jingle + 1, SoundNames.RESULT_FAILED) || events.Any(x => x.GetProperty("frame").GetInt64() > f
                            && x.GetProperty("frame").GetInt64() <= jingle && x.GetProperty("event").GetString() == "state"),
                            $"result.failed at frame {jingle} (or the panel left before)");
                    }
                    if (expected is null) break;
                    Assert.True(Heard(f, expected), $"{expected} at frame {f}");
                    checkedEvents++;
                    break;
            }
        }
        // Without a minimum, a run in which hardly anything happened would pass with nothing
        // checked.
        Assert.True(checkedEvents >= 10, $"only {checkedEvents} events in the run");

        // Three beeps, one second apart, before every "go".
        var gos = sounds.Where(s => s.Name == SoundNames.COUNTDOWN_GO).Select(s => s.Frame).ToList();
        var beeps = sounds.Where(s => s.Name == SoundNames.COUNTDOWN_BEEP).Select(s => s.Frame).ToList();
        Assert.NotEmpty(gos);
        // A countdown that the end of the run cuts short keeps its beeps, one second apart, without its "go".
        var cutShort = beeps.Where(b => b > gos.Max()).ToList();
        Assert.True(cutShort.Count <= 3, $"{cutShort.Count} beeps after the last go");
        // Pairs each beep with the next one: frames 100, 160 and 220 give the gaps 60 and 60. One
        // beep or none gives no gaps and passes.
        Assert.All(cutShort.Zip(cutShort.Skip(1), (a, b) => b - a), gap => Assert.Equal(60L, gap));
        // Each "go" owns three beeps once the unfinished countdown is taken out: two of them and
        // one stray beep make 7 in all, and 7 - 1 = 6.
        Assert.Equal(3 * gos.Count, beeps.Count - cutShort.Count);
        foreach (long go in gos)
        {
            // Looks back just under four seconds, which holds three beeps a second apart but does
            // not reach far into the round before. For a "go" at frame 1000 it takes frames 761 to
            // 999.
            var mine = beeps.Where(b => b < go && b > go - 4 * 60).ToList();
            Assert.Equal(3, mine.Count);
            Assert.Equal([60L, 60L], mine.Zip(mine.Skip(1), (a, b) => b - a));
        }

        // Shots are heard as each weapon kind's own sound, placed in the arena.
        Assert.Contains(sounds, s => s.Name.StartsWith("shot.", StringComparison.Ordinal));
        // GetProperty throws when "at" is missing, so a shot without a place fails as surely as
        // one without three coordinates.
        Assert.All(events.Where(e => e.GetProperty("event").GetString() == "sound" && e.GetProperty("name").GetString()!.StartsWith("shot.", StringComparison.Ordinal)),
            e => Assert.Equal(3, e.GetProperty("at").GetArrayLength()));

        // The music follows the flow: menu, play, result, and back.
        var music = events.Where(e => e.GetProperty("event").GetString() == "music").Select(e => e.GetProperty("name").GetString()).ToList();
        // Only the first four changes of music are compared, so the run has to get through a round
        // and back to the menu.
        Assert.Equal(SoundNames.MUSIC_MENU, music[0]);
        Assert.Equal(SoundNames.MUSIC_PLAY[0], music[1]);
        Assert.Equal(SoundNames.MUSIC_RESULT, music[2]);
        Assert.Equal(SoundNames.MUSIC_MENU, music[3]);
    }

    [Fact]
    public void The_timer_ticks_on_each_of_the_last_three_seconds_of_a_round()
    {
        // Calm rounds are set before the menu is reached, so the round runs until its timer ends
        // it and the last three seconds are played.
        using var host = new TestHost().CalmRounds();
        host.ToMenu();
        host.PressInMenu();
        host.StepUntil(() => host.State == States.PLAY_STATE);
        float roundTime = host.GM.UIController.progressPanel.roundTime;
        int start = Plays(host.Scene).Count;
        // The limit is the round's own length in frames plus two seconds of slack: 20 seconds
        // would allow 1320 frames.
        host.StepUntil(() => host.State == States.PAUSE_STATE, (int)(roundTime * 60) + 120);
        var ticks = Plays(host.Scene).Skip(start).Where(p => p.Name == SoundNames.TIMER_TICK).Select(p => p.Time).ToList();
        Assert.Equal(3, ticks.Count);
        var end = Plays(host.Scene).Last(p => p.Name == SoundNames.RESULT_ROUND).Time;
        // Measured back from the result sound and rounded, as a tick can fall a frame or so off
        // the full second: 2.98 seconds before the end still counts as 3.
        Assert.Equal([3f, 2f, 1f], ticks.Select(t => MathF.Round(end - t)));
    }

    [Theory]
    [InlineData(100000, 1, new[] { SoundNames.UI_CLICK, SoundNames.SHOP_BUY })]   // a locked skin the gold covers: bought
    [InlineData(0, 1, new[] { SoundNames.UI_CLICK })]                             // one it does not: only the click
    [InlineData(0, 2, new[] { SoundNames.UI_CLICK, SoundNames.SHOP_SELECT })]     // a bought one: selected
    public void Shop_buttons_click_and_a_purchase_or_a_choice_is_heard(int cash, int skin, string[] expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt("isFirstTime", 0);
        store.SetInt("skin0", 1);
        store.SetInt("skinPurchased_" + SkinCatalog.Name(2), 1);
        store.SetInt("Cash", cash);
        using var host = new TestHost(store).ToMenu();
        host.PressInMenu(onShopButton: true);
        host.Step();
        Assert.Equal(States.SHOP_STATE, host.State);
        // Counted after the shop is open, so the click of the menu's shop button is left out.
        int start = Plays(host.Scene).Count;
        var at = host.CentreOf(host.GM.shopManager.buttons[skin].GameObject);
        host.Tap(at.X, at.Y);
        // The whole list is compared in order: the click comes first, and one sound too many fails
        // as well.
        Assert.Equal(expected, Plays(host.Scene).Skip(start).Select(p => p.Name));
    }
}
