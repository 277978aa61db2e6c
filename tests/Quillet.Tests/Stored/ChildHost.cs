namespace Quillet.Tests.Stored;

/// <summary>Where the child programs of the kill tests are built, and the dotnet host that runs them.</summary>
internal static class ChildHost
{
    public static string Dotnet()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    // children are built beside this project: tests/<name>/bin/<configuration>/<framework>/<name>.dll
    public static string Assembly(string name)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var testsFolder = output.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(testsFolder, name, "bin", configuration, framework, name + ".dll");
        Assert.True(File.Exists(path), "child not built at " + path);
        return path;
    }
}
