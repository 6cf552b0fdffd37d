using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// Entry point of this assembly when a test starts it as a child process: "prefs-save-loop DIR" saves the
/// preferences in DIR over and over, announcing each finished save, until it is killed.
/// </summary>
public static class PreferencesSaveLoop
{
    public const string Command = "prefs-save-loop";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command) return 64;
        Log.ConsoleEnabled = false;
        Preferences.Open(args[1]);
        // big enough that a save takes a while, so kills land inside one
        var big = new string('x', 400_000);
        for (int i = 0; ; i++)
        {
            Preferences.SetString("big", big);
            Preferences.SetInt("i", i);
            Preferences.Save();
            Console.Out.WriteLine($"saved {i}");
            Console.Out.Flush();
        }
    }
}
