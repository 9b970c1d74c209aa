/*
 * Checks the key names shown beside the tour's captions. The tour runs on time alone, so each test
 * starts driving, waits until the wanted moment and reads the labels. The tour leaves one second
 * empty and then gives each of its seven steps three seconds.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Tests.Hud;

public sealed class TourKeyHintsTests : GameplayTest
{
    private string Text(string name) => Object(name).GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(1, "Press to speed up the truck.", "W or \u2191")]
    [InlineData(2, "Press to speed down the truck.", "Space")]
    [InlineData(3, "Press left, right to steer the truck.", "A D or \u2190 \u2192")]
    [InlineData(4, "Press to fly the truck.", "E")]
    [InlineData(5, "Press to change the camera.", "C")]
    [InlineData(6, "Press to reset the truck.", "R")]
    [InlineData(7, "Press to change the truck.", "G")]
    public void Beside_each_caption_stand_the_keys_of_the_highlighted_control(int step, string caption, string keys)
    {
        StartDriving();
        // Lands in the middle of the step: 2.5 s for step 1, and 1 + 18 + 1.5 = 20.5 s for step 7.
        Seconds(1 + ((step - 1) * 3) + 1.5);
        Assert.Equal(caption, Text("TutorialText"));
        Check(Object("TutorialKeys").ActiveInScene, "The keys show beside the caption.");
        Assert.Equal(keys, Text("TutorialKeysText"));
    }

    [Fact]
    public void The_keys_are_the_players_own_bindings()
    {
        var bindings = Runtime.Input.Bindings!;
        bindings.BindKey(bindings.IndexOf("accelerate"), 0, Key.I, swap: true);
        StartDriving();
        Seconds(2.5);
        Assert.Equal("I or \u2191", Text("TutorialKeysText"));
    }

    [Fact]
    public void The_keys_go_with_the_tour()
    {
        StartDriving();
        Seconds(0.5);
        Check(!Object("TutorialKeys").ActiveInScene, "Nothing is highlighted in the tour's first second, so no keys show.");
        // Brings the total to 23.5 s, past the tour's end at 1 + 7 × 3 = 22 s.
        Seconds(23);
        Check(!Object("TutorialKeys").ActiveInScene && !Object("TutorialCaption").ActiveInScene, "Both go when the tour ends.");
    }
}
