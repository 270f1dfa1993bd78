/*
 * Binds the encoder, decoder and soft clipper of libopus. The first use of the class registers a
 * resolver, which loads the library once through Load and gives its handle to the imports. A codec
 * needs a state block of the size that the library reports, initialised before it encodes or
 * decodes.
 */
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>The system's libopus, which may be missing.</summary>
public static partial class Opus
{
    public const int MaxChannels = 2;

    private const string Library = "opus";

    private static readonly string[] FileNames = ["libopus.so.0", "libopus.0.dylib", "opus.dll", "libopus-0.dll"];
    private static readonly Lazy<nint> Handle = new(Load);

    /// <summary>
    /// A zero makes the runtime fall back to its usual search, for other libraries and also when
    /// Load found none. An assembly takes only one resolver; a second registration would throw.
    /// </summary>
    static Opus() => NativeLibrary.SetDllImportResolver(
        typeof(Opus).Assembly, static (name, _, _) => name == Library ? Handle.Value : 0);

    /// <summary>Whether encoders and decoders can be made. If not, the first to ask causes one warning.</summary>
    public static bool IsAvailable => Handle.Value != 0;

    [LibraryImport(Library, EntryPoint = "opus_encoder_get_size")]
    internal static partial int EncoderSize(int channels);

    [LibraryImport(Library, EntryPoint = "opus_encoder_init")]
    internal static partial int InitEncoder(Span<byte> state, int frequency, int channels, int application);

    [LibraryImport(Library, EntryPoint = "opus_encoder_ctl")]
    internal static partial int ControlEncoder(Span<byte> state, int request, int value);

    /// <summary>
    /// Frames are counted per channel, so stereo needs twice as many samples. The result is the
    /// packet's length in bytes, or negative on error.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "opus_encode_float")]
    internal static partial int Encode(
        Span<byte> state, ReadOnlySpan<float> samples, int frames, Span<byte> packet, int capacity);

    [LibraryImport(Library, EntryPoint = "opus_decoder_get_size")]
    internal static partial int DecoderSize(int channels);

    [LibraryImport(Library, EntryPoint = "opus_decoder_init")]
    internal static partial int InitDecoder(Span<byte> state, int frequency, int channels);

    [LibraryImport(Library, EntryPoint = "opus_decode_float")]
    internal static partial int Decode(
        Span<byte> state, ReadOnlySpan<byte> packet, int length, Span<float> samples, int frames, int correctErrors);

    /// <summary>
    /// The memory holds one value per channel and must be kept from call to call, so that clipping
    /// carries on smoothly across blocks.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "opus_pcm_soft_clip")]
    internal static partial void SoftClip(Span<float> samples, int frames, int channels, Span<float> memory);

    /// <summary>
    /// A codec's state is one block that may be moved, so it lives in an array of ours and needs no releasing.
    /// </summary>
    internal static byte[] AllocateState(int size) =>
        size > 0 ? new byte[size] : throw new ArgumentException("Opus takes one channel or two.");

    /// <summary>
    /// Libopus reports errors as negative numbers; zero and above are success or a count.
    /// </summary>
    internal static void Check(int result, string what)
    {
        if (result < 0)
        {
            throw new ArgumentException($"Opus refused {what} with error {result}.");
        }
    }

    private static nint Load()
    {
        foreach (var name in FileNames)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return handle;
            }
        }

        Log.Warning("libopus is not installed, so voice stays off.");
        // Lazy keeps this zero, so a missing library is neither searched for nor warned about
        // again.
        return 0;
    }
}
