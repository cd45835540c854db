using System.Text;
using SmashHeat.Game.Tests.Window;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The car models in the car viewer, in a window under Xvfb: every model from the race's chase
/// camera with its brake lamps off and on, and from the garage's angle. The pictures stay in the
/// test output ("screenshots/cars-NAME-chase.png", "…-brake.png", "…-garage.png") to be looked at.
/// </summary>
public sealed class CarModelWindowTests
{
    private static string Shots
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The models in garage order, as the viewer lines them up.</summary>
    private static List<string> Names()
    {
        var models = new List<(int Order, string Name)>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", CarContent.Folder), "*.json"))
        {
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            models.Add((json.RootElement.GetProperty("Order").GetInt32(), json.RootElement.GetProperty("Name").GetString()!));
        }

        return models.OrderBy(m => m.Order).ThenBy(m => m.Name, StringComparer.Ordinal).Select(m => m.Name).ToList();
    }

    [Fact]
    public void Every_car_shows_its_brake_lamps_to_the_chase_camera_and_stands_whole_in_the_garage_view()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        var names = Names();
        var script = new StringBuilder("wait 20 frames\n");
        foreach (var name in names)
        {
            script.Append($"screenshot {Shots}/cars-{name}-chase.png\nwait 2 frames\nkey B\nwait 2 frames\n");
            script.Append($"screenshot {Shots}/cars-{name}-brake.png\nwait 2 frames\nkey B\nkey Right\nwait 2 frames\n");
        }

        script.Append("key V\nwait 2 frames\nkey V\nwait 2 frames\n");
        foreach (var name in names)
        {
            script.Append($"screenshot {Shots}/cars-{name}-garage.png\nwait 2 frames\nkey Right\nwait 2 frames\n");
        }

        script.Append("quit\n");
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine("cars.txt"), script.ToString());
        var result = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--scene", "cars", "--data-dir", dir.Combine("data"), "--script", dir.Combine("cars.txt") }, underXvfb: true, timeoutSeconds: 240);
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {GameWindowTests.Tail(result.output)}\n{result.error}");

        foreach (var name in names)
        {
            var off = PngImage.Load(Path.Combine(Shots, $"cars-{name}-chase.png"));
            var on = PngImage.Load(Path.Combine(Shots, $"cars-{name}-brake.png"));
            Assert.True(LitRed(off, on) >= 40, $"{name}: {LitRed(off, on)} pixels light up red behind the car when it brakes");

            // The car stands in the middle of the garage view, not cut by its edges.
            var garage = PngImage.Load(Path.Combine(Shots, $"cars-{name}-garage.png"));
            var ground = garage[garage.width / 2, garage.height - 4];
            bool Car(int r, int g, int b) => Far(r, g, b, ground);
            Assert.True(PngImage.Share(garage, 0.25, 0.75, 0.4, 0.6, Car) > 0.2, $"{name}: the car fills the middle of the garage view");
            Assert.True(PngImage.Share(garage, 0.0, 0.03, 0.4, 0.8, Car) < 0.05 && PngImage.Share(garage, 0.97, 1.0, 0.4, 0.8, Car) < 0.05, $"{name}: the garage view cuts the car");
        }
    }

    /// <summary>Whether a colour differs clearly from a reference pixel (0xRRGGBBAA).</summary>
    private static bool Far(int r, int g, int b, uint reference) =>
        Math.Abs(r - (int)(reference >> 24)) + Math.Abs(g - (int)((reference >> 16) & 0xFF)) + Math.Abs(b - (int)((reference >> 8) & 0xFF)) > 40;

    /// <summary>Pixels around the middle of the picture that are bright red with the brake lamps on and were not before.</summary>
    private static int LitRed(PngImage off, PngImage on)
    {
        var lit = 0;
        for (var y = (int)(on.height * 0.45); y < (int)(on.height * 0.8); y++)
        {
            for (var x = (int)(on.width * 0.3); x < (int)(on.width * 0.7); x++)
            {
                var now = on[x, y];
                if (now != off[x, y] && (int)(now >> 24) > 200 && (int)((now >> 16) & 0xFF) < 90 && (int)((now >> 8) & 0xFF) < 90)
                {
                    lit++;
                }
            }
        }

        return lit;
    }
}
