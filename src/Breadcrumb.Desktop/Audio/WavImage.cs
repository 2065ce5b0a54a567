using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Breadcrumb.Engine.Audio;

namespace Breadcrumb.Desktop.Audio;

/// <summary>
/// A clip written out as a 16-bit mono WAV file in unmanaged memory, for raylib's music streams,
/// which read their file in place for as long as they play.
/// </summary>
internal sealed unsafe class WavImage : IDisposable
{
    private const int HeaderSize = 44;

    /// <summary>The "file type" (a C string) raylib's memory loaders pick their decoder by.</summary>
    public static ReadOnlySpan<byte> FileType => ".wav\0"u8;

    public WavImage(SoundClip clip)
    {
        int dataBytes = clip.Samples.Length * sizeof(short);
        Length = HeaderSize + dataBytes;
        Data = (byte*)NativeMemory.Alloc((nuint)Length);
        var bytes = new Span<byte>(Data, Length);
        WriteHeader(bytes, clip.SampleRate, dataBytes);
        Span<byte> pcm = bytes[HeaderSize..];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            short v = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], v);
        }
    }

    public byte* Data { get; private set; }

    public int Length { get; }

    private static void WriteHeader(Span<byte> b, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16); // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * sizeof(short)); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], sizeof(short)); // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16); // bits per sample
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
    }

    public void Dispose()
    {
        if (Data != null)
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
