using System.Buffers.Binary;
using Quillet.Game.Audio;

namespace Quillet.Desktop.Audio;

/// <summary>16-bit PCM mono WAV files.</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    /// <summary>Encodes samples in −1…1 as a complete WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int rate = Track.Rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);    // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);    // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);    // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);   // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>
    /// Writes every clip of the game into <paramref name="dir"/> as "&lt;clip name&gt;.wav" and returns
    /// the paths written.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var (entry, samples) in ClipLibrary.RenderAll())
        {
            var path = Path.Combine(dir, entry.Name + ".wav");
            File.WriteAllBytes(path, Encode(samples));
            written.Add(path);
        }
        return written;
    }
}
