/*
 * Breaks the promises of the real gameplay scene one at a time and checks that the invariant
 * checker reports each of them. The constructor loads the scene, starts play and runs 150 frames,
 * so each test begins in a game already under way. Frames steps the host and checks a fresh
 * capture after every step, and the violations pile up in the checker for the whole test. The
 * settings file check is static and works on a file alone.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Tools.Monkey;
using Skyhaul.Tools.State;

namespace Skyhaul.Tools.Tests.Monkey;

/// <summary>Each promise, broken on purpose in the real gameplay scene, is caught; kept, it is not.</summary>
public sealed class GameInvariantsTests : IDisposable
{
    /// <summary>
    /// Shared by the engine log and the checker, which is how an error written to the log can
    /// become a violation.
    /// </summary>
    private readonly LogWatch _log = new(filePath: null);
    private readonly HeadlessHost _host;
    private readonly GameInvariants _checks;

    public GameInvariantsTests()
    {
        var log = new EngineLog(_log);
        // Settings stay in memory and the URL callback only answers true, so a test touches
        // neither a player's settings nor a browser.
        _host = new HeadlessHost(new Runtime(log, SettingsStore.InMemory(), new HostServices(new UrlOpener(log, static _ => true), Path.GetTempPath())));
        _host.Register(1, new GameplayScene());
        _host.LoadScene(1);
        _checks = new GameInvariants(_host.Runtime, settingsPath: null, _log);
        Frames(1);
        Game.Play();
        Frames(150);
    }

    /// <summary>
    /// Static, and set only once the gameplay scene is loaded, so it must not be used before
    /// LoadScene.
    /// </summary>
    private static canvas_handler Game => canvas_handler.instance!;

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The checker's limits are counted in frames, so it has to see each one.
            _host.Step();
            _checks.Check(GameState.Capture(_host.Runtime));
        }
    }

    /// <summary>
    /// Rules in the order they were reported, which the tests compare too.
    /// </summary>
    private IEnumerable<string> Broken => _checks.Violations.Select(v => v.Rule);

    [Fact]
    public void Driving_about_breaks_nothing()
    {
        Frames(120);
        Assert.Empty(_checks.Violations);
    }

    [Fact]
    public void A_truck_held_with_nothing_holding_it_is_caught_once_and_a_pause_is_a_reason()
    {
        // The first call pauses and the second resumes. While paused, the stopped truck has a
        // reason to be held; after the resume it has none, but the checker stays silent for its
        // grace frames. The 60 frames after that must give one violation, not one per frame.
        Game.Pause_Resume();
        Game.StopCar();
        Frames(30);
        Assert.Empty(_checks.Violations);

        Game.Pause_Resume();
        Frames(GameInvariants.HeldGraceFrames);
        Assert.Empty(_checks.Violations);
        Frames(60);
        var held = Assert.Single(_checks.Violations);
        Assert.Equal(GameInvariants.HeldRule, held.Rule);
        Assert.Contains("nothing holding it", held.Message);
    }

    [Fact]
    public void A_reset_that_leaves_the_truck_on_its_side_is_caught_and_a_plain_one_is_not()
    {
        var reset = _host.Runtime.Find("ResetButton")!.GetComponent<Button>()!;
        reset.Click();
        // One frame more than a reset is given, so its deadline has passed before the check for
        // violations.
        Frames(GameInvariants.ResetFrames + 1);
        Assert.Empty(_checks.Violations);

        reset.Click();
        // The truck is turned a quarter about Z and then frozen, so it is still on its side when
        // the reset's frames run out.
        Game.Player!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Game.Player.GetComponent<PhysicsBody>()!.Constraints = BodyConstraints.FreezeAll;
        Frames(GameInvariants.ResetFrames);

        var broken = Assert.Single(_checks.Violations);
        Assert.Equal(GameInvariants.ResetRule, broken.Rule);
        Assert.Contains("not upright", broken.Message);
    }

    [Fact]
    public void An_offer_over_a_running_mission_and_a_second_mission_in_the_world_are_caught()
    {
        Game.Mission_Assign_Fn(1);
        Frames(1);
        Game.GO();
        Frames(10);
        Assert.Empty(_checks.Violations);

        // The first mission is still running, so this offer breaks the rule, and accepting it
        // breaks the same rule again with a different message.
        Game.Mission_Assign_Fn(2);
        Frames(1);
        Game.GO();
        Frames(2);

        Assert.Equal([GameInvariants.OfferRule, GameInvariants.OfferRule], Broken);
        Assert.Contains("offered while a mission runs", _checks.Violations[0].Message);
        Assert.Contains("2 missions are in the world", _checks.Violations[1].Message);
    }

    [Fact]
    public void A_respawn_that_never_lifts_its_black_screen_and_an_exception_in_the_log_are_caught()
    {
        Game.blackScreen!.SetActive(true);
        Frames(60 * 3);
        _host.Runtime.Log.Error("InvalidOperationException in Tutorial.OnFrame on 'Tutorial': boom");
        // This error names no exception, so it must land in Errors and not among the violations.
        _host.Runtime.Log.Error("Scene with build index 9 is not registered.");
        // The errors were logged between frames, so one more check has to run after them.
        Frames(1);

        Assert.Equal([GameInvariants.HoldEndsRule, GameInvariants.ExceptionRule], Broken);
        Assert.Contains("black screen", _checks.Violations[0].Message);
        Assert.Equal(["Scene with build index 9 is not registered."], _checks.Errors);
    }

    /// <summary>
    /// An empty object is fine. 4294967296 is whole but is 2 to the power of 32, too large for a
    /// 32-bit integer, so it is refused like a fraction.
    /// </summary>
    [Theory]
    [InlineData("{\"Cash\": 10, \"PlayerNo\": 2}", null)]
    [InlineData("{}", null)]
    [InlineData("{\"Cash\": 10,", "does not parse")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("{\"Cash\": 1.5}", "\"Cash\" is 1.5, not a whole number")]
    [InlineData("{\"Cash\": \"10\"}", "not a whole number")]
    [InlineData("{\"Cash\": 4294967296}", "not a whole number")]
    public void The_settings_file_must_be_an_object_of_whole_numbers(string text, string? expected)
    {
        var path = Path.Combine(Path.GetTempPath(), $"skyhaul-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        try
        {
            var problem = GameInvariants.SettingsProblem(path);
            if (expected is null)
                Assert.Null(problem);
            else
                Assert.Contains(expected, problem);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public void Dispose()
    {
        // The host goes first, since its runtime logs into the watch.
        _host.Dispose();
        _log.Dispose();
    }
}
