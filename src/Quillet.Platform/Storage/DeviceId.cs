using System.Security.Cryptography;
using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Storage;

/// <summary>
/// The device's unique identifier: 32 random letters and digits from a cryptographic source, made on
/// the first start, kept in "device-id.txt" in the data folder and read back on every start.
/// </summary>
public sealed class DeviceId
{
    public const string FileName = "device-id.txt";
    public const int Length = 32;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private DeviceId(string value) => Value = value;

    /// <summary>The identifier (32 characters of A–Z, a–z, 0–9).</summary>
    public string Value { get; }

    public override string ToString() => Value;

    /// <summary>Reads the identifier of <paramref name="dataDir"/>, or makes and stores a new one.</summary>
    public static DeviceId LoadOrCreate(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (IsWellFormed(text))
                {
                    return new DeviceId(text);
                }
                Log.Warning($"device id in {path} is damaged; making a new one");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device id in {path} could not be read ({e.Message}); making a new one");
            }
        }
        var id = new DeviceId(RandomNumberGenerator.GetString(Alphabet, Length));
        try
        {
            Directory.CreateDirectory(dataDir);
            AtomicFile.WriteAllText(path, id.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device id could not be stored in {path}: {e.Message}");
        }
        return id;
    }

    internal static bool IsWellFormed(string text) =>
        text.Length == Length && text.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9'));
}
