using SmashHeat.Engine;

namespace SmashHeat.StorageProbe;

/// <summary>
/// Writes preferences in a data directory, reports each write on standard output once it
/// should be durable, then keeps going or waits until the parent kills it.
/// <list type="bullet">
/// <item><c>frame DIR KEY VALUE</c>: one string write, one engine frame, then wait.</item>
/// <item><c>save DIR KEY VALUE</c>: one string write, <c>PlayerPrefs.Save()</c>, then wait.</item>
/// <item><c>exit DIR KEY VALUE</c>: one string write, then a normal exit with no frame and no save.</item>
/// <item><c>loop DIR</c>: every frame writes "counter" and "counterText", and prints the counter after the frame.</item>
/// <item><c>upgrades DIR</c>: the game scene buys casual upgrades, one a frame (<see cref="GameActions"/>).</item>
/// <item><c>claims DIR N</c>: the game scene completes and claims N missions, one a frame.</item>
/// <item><c>cars DIR</c>: the garage buys cars and car levels for money, one a frame.</item>
/// </list>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: frame|save DIR KEY VALUE | loop|upgrades|cars DIR | claims DIR N");
            return 2;
        }

        DataDirectory.Path = args[1];
        PlayerPrefs.Open();
        var runner = new HeadlessRunner();
        switch (args[0])
        {
            case "frame" when args.Length == 4:
                PlayerPrefs.SetString(args[2], args[3]);
                runner.Step();
                Report("written");
                break;
            case "save" when args.Length == 4:
                PlayerPrefs.SetString(args[2], args[3]);
                PlayerPrefs.Save();
                Report("written");
                break;
            case "exit" when args.Length == 4:
                PlayerPrefs.SetString(args[2], args[3]);
                return 0;
            case "loop":
                for (var i = 1; ; i++)
                {
                    PlayerPrefs.SetInt("counter", i);
                    PlayerPrefs.SetString("counterText", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    runner.Step();
                    Report(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

            case "garage":
                GameActions.Garage(runner);
                break;
            case "upgrades":
                GameActions.Upgrades(runner);
                break;
            case "cars":
                GameActions.Cars(runner);
                break;
            case "claims" when args.Length == 3:
                GameActions.Claims(runner, int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                Console.Error.WriteLine($"unknown mode \"{args[0]}\"");
                return 2;
        }

        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    private static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
