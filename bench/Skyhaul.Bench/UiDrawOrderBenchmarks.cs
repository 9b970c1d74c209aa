using BenchmarkDotNet.Attributes;
using Skyhaul.Desktop.Ui;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Bench;

/// <summary>
/// Ordering a flight HUD's drawing steps by texture, as the window does every frame before it
/// draws the UI: ten buttons of five steps each (panel, caption, pill, rim, key), a row of
/// counters with icons and a gauge, about what the flying mission shows.
/// </summary>
[MemoryDiagnoser]
public class UiDrawOrderBenchmarks
{
    private const int Shapes = 1;
    private const int Caption = 2;
    private const int Rim = 3;
    private const int Key = 4;
    private const int Icon = 5;

    private readonly DrawBatcher _batcher = new();

    [Benchmark]
    public int OrderAFlightHud()
    {
        _batcher.Clear();
        var item = 0;
        for (var button = 0; button < 10; button++)
        {
            var x = 20f + ((button % 5) * 150f);
            var y = button < 5 ? 20f : 580f;
            var badge = new PixelRect(x + 100f, y - 8f, 30f, 20f);
            _batcher.Add(item, 0, Shapes, new PixelRect(x, y, 120f, 100f));
            _batcher.Add(item, 0, Caption, new PixelRect(x + 10f, y + 5f, 100f, 60f));
            _batcher.Add(item, 0, Shapes, badge);
            _batcher.Add(item, 1, Rim, badge);
            _batcher.Add(item++, 2, Key, badge);
        }
        for (var counter = 0; counter < 6; counter++)
        {
            var x = 800f + (counter * 70f);
            _batcher.Add(item++, 0, Shapes, new PixelRect(x, 300f, 60f, 40f));
            _batcher.Add(item++, 0, Icon + counter, new PixelRect(x + 4f, 304f, 24f, 24f));
            _batcher.Add(item++, 0, Caption, new PixelRect(x + 20f, 300f, 60f, 40f));
        }
        _batcher.Add(item++, 0, _batcher.OwnKey(), new PixelRect(480f, 540f, 320f, 26f));
        return _batcher.Order().Length;
    }
}
