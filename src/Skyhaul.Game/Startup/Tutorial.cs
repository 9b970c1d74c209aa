/*
 * Runs a timed tour of the HUD controls. StartTutorial shows the caption object and starts the
 * Tour sequence, which waits a second and then walks a fixed list of steps, each switching one
 * control on and the one before it off. At the end it stores that the tutorial was done and
 * switches its own object off. Any control or text left unset is skipped, but its step still takes
 * its time.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Startup;

/// <summary>
/// The guided tour of the HUD on a new player's first drive: one control after another lights up
/// with a caption, a few seconds each.
/// </summary>
public sealed class Tutorial : Component
{
    public SceneObject? Gas;
    public SceneObject? Brake;
    public SceneObject? Steer;
    public SceneObject? Fly;
    public SceneObject? Cam;
    public SceneObject? Garag;
    public SceneObject? Reset;
    public SceneObject? TextObj;
    public AnimatedText? text;
    /// <summary>
    /// Seconds that each step stays up: with 3, the seven steps and the one-second lead-in take 22
    /// seconds.
    /// </summary>
    public float waitTime = 3f;

    private const float LeadInSeconds = 1f;

    public void StartTutorial()
    {
        TextObj?.SetActive(true);
        StartSequence(Tour());
    }

    private IEnumerator<Wait> Tour()
    {
        yield return Wait.ForSeconds(LeadInSeconds);
        (SceneObject? On, SceneObject? Off, string Caption)[] steps =
        [
            (Gas, null, "Press to speed up the truck."),
            (Brake, Gas, "Press to speed down the truck."),
            (Steer, Brake, "Press left, right to steer the truck."),
            (Fly, Steer, "Press to fly the truck."),
            (Cam, Fly, "Press to change the camera."),
            (Reset, Cam, "Press to reset the truck."),
            (Garag, Reset, "Press to change the truck."),
        ];
        foreach (var (on, off, caption) in steps)
        {
            on?.SetActive(true);
            off?.SetActive(false);
            if (text is not null)
            {
                text.SetText(caption);
                text.Play(AnimatedText.PopIn);
            }
            yield return Wait.ForSeconds(waitTime);
        }
        // Each control is switched off by the step after it; the last one has no such step, so it
        // is switched off here.
        Garag?.SetActive(false);
        TextObj?.SetActive(false);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        Object.SetActive(false);
    }
}
