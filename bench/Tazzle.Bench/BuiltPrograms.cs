using System.Diagnostics;

namespace Tazzle.Bench;

/// <summary>The game and the bare window as built beside this bench, and how the benches launch them.</summary>
internal sealed record BuiltPrograms(string Tazzle, string BareWindow, string Configuration)
{
    /// <summary>The two programs of the repository and configuration this bench was built in.</summary>
    public static BuiltPrograms Find()
    {
        // bench/Tazzle.Bench/bin/CONFIGURATION/net10.0/
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = dir.Parent!.Name;
        var root = dir.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return new BuiltPrograms(
            Path.Combine(root, "src", "Tazzle.Desktop", "bin", configuration, "net10.0", "tazzle.dll"),
            Path.Combine(root, "bench", "Tazzle.BareWindow", "bin", configuration, "net10.0", "bare-window.dll"),
            configuration);
    }

    /// <summary>`dotnet` running <paramref name="args"/> with both outputs redirected, on <paramref name="display"/>, or on none when it is null.</summary>
    public static ProcessStartInfo Dotnet(string? display, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
        }

        return psi;
    }
}
