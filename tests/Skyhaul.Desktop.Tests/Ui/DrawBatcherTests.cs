/*
 * Checks that DrawBatcher gathers steps of one key into runs without letting a step pass an
 * earlier one it overlaps. The tests add steps in painting order, each with an item, a part, a key
 * and a rectangle, and read the drawing order back through Ordered, whose pairs tell which Add a
 * step came from.
 */
using Skyhaul.Desktop.Ui;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Desktop.Tests.Ui;

public sealed class DrawBatcherTests
{
    private const int Shapes = 1;
    private const int LabelFont = 2;
    private const int Lines = 3;
    private const int HintFont = 4;

    private static List<(int Item, int Part)> Ordered(DrawBatcher batcher)
    {
        var order = new List<(int, int)>();
        foreach (var step in batcher.Order())
            order.Add(batcher.StepAt(step));
        return order;
    }

    [Fact]
    public void A_row_of_buttons_is_drawn_kind_by_kind_panels_first()
    {
        var batcher = new DrawBatcher();
        for (var button = 0; button < 3; button++)
        {
            // Buttons stand 150 apart and each reaches only to x + 130, so neighbours never
            // overlap and like parts can share a run.
            var x = button * 150f;
            var panel = new PixelRect(x, 600f, 120f, 100f);
            var badge = new PixelRect(x + 100f, 590f, 30f, 20f);
            batcher.Add(button, 0, Shapes, panel);
            // The caption's reach takes in the badge at the corner, so the badge must follow it.
            batcher.Add(button, 1, LabelFont, new PixelRect(x + 10f, 595f, 100f, 60f));
            batcher.Add(button, 2, Shapes, badge);
            batcher.Add(button, 3, Lines, badge);
            batcher.Add(button, 4, HintFont, badge);
        }

        // Fifteen steps make five runs. Shapes takes two of them, because a badge cannot join the
        // panels ahead of the caption it overlaps.
        Assert.Equal(5, batcher.RunCount);
        Assert.Equal(
            [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2), (0, 3), (1, 3), (2, 3), (0, 4), (1, 4), (2, 4)],
            Ordered(batcher));
    }

    /// <summary>
    /// The label spans x from 90 to 140. A last shape at 100 overlaps it and stays third; at 400 it
    /// is clear and joins the first shape's run.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 0, 1, 2 })]
    [InlineData(400f, new[] { 0, 2, 1 })]
    public void A_step_moves_back_to_its_kind_only_past_what_it_does_not_overlap(float lastX, int[] expected)
    {
        var batcher = new DrawBatcher();
        batcher.Add(0, 0, Shapes, new PixelRect(0f, 0f, 50f, 50f));
        batcher.Add(1, 0, LabelFont, new PixelRect(90f, 0f, 50f, 50f));
        batcher.Add(2, 0, Shapes, new PixelRect(lastX, 0f, 50f, 50f));

        Assert.Equal(expected, Ordered(batcher).Select(step => step.Item));
    }

    [Fact]
    public void Steps_with_keys_of_their_own_never_share_a_run_and_a_full_screen_step_lets_nothing_pass()
    {
        var batcher = new DrawBatcher();
        batcher.Add(0, 0, batcher.OwnKey(), new PixelRect(0f, 0f, 10f, 10f));
        batcher.Add(1, 0, batcher.OwnKey(), new PixelRect(500f, 0f, 10f, 10f));
        batcher.Add(2, 0, Shapes, new PixelRect(0f, 300f, 10f, 10f));
        batcher.Add(3, 0, LabelFont, new PixelRect(0f, 0f, 1280f, 720f));
        // Shares its key with step 2 but overlaps the full-screen step between them, so it must
        // open a fifth run.
        batcher.Add(4, 0, Shapes, new PixelRect(900f, 700f, 10f, 10f));

        Assert.Equal(5, batcher.RunCount);
        Assert.Equal([0, 1, 2, 3, 4], Ordered(batcher).Select(step => step.Item));
    }

    [Fact]
    public void Every_pair_of_overlapping_steps_keeps_its_order_and_every_step_is_drawn_once()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(19);
        var batcher = new DrawBatcher();
        for (var round = 0; round < 20; round++)
        {
            batcher.Clear();
            var bounds = new List<PixelRect>();
            // The large first round is followed by rounds of at most 79 steps on the same batcher,
            // so steps left behind by Clear would show up.
            var count = round == 0 ? 600 : random.Next(1, 80);
            for (var i = 0; i < count; i++)
            {
                var rect = new PixelRect(random.Next(0, 1200), random.Next(0, 680), random.Next(1, 200), random.Next(1, 120));
                bounds.Add(rect);
                batcher.Add(i, 0, random.Next(0, 4), rect);
            }

            var drawnAt = new int[count];
            // -1 marks a step not yet drawn: a second drawing fails in the loop, and the count
            // after it shows that none was left out.
            Array.Fill(drawnAt, -1);
            var position = 0;
            foreach (var (item, _) in Ordered(batcher))
            {
                Assert.Equal(-1, drawnAt[item]);
                drawnAt[item] = position++;
            }
            Assert.Equal(count, position);
            for (var i = 0; i < count; i++)
            {
                for (var j = i + 1; j < count; j++)
                {
                    if (Overlap(bounds[i], bounds[j]))
                        Assert.True(drawnAt[i] < drawnAt[j], $"round {round}: step {i} overlaps {j} and must be drawn first");
                }
            }
        }
    }

    /// <summary>
    /// Touching edges count as overlap: a rectangle ending at x 50 and one starting there must keep
    /// their order.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;
}
