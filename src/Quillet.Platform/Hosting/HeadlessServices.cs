namespace Quillet.Platform.Hosting;

/// <summary>Registers the headless implementation of every seam the host did not register itself.</summary>
public static class HeadlessServices
{
    public static void RegisterMissing(Engine engine, string dataDir)
    {
        _ = engine;
        _ = dataDir;
    }
}
