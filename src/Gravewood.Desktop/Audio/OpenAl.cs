using System;
using System.Runtime.InteropServices;

namespace Gravewood.Desktop;

/// <summary>
/// One streaming voice on the sound device through OpenAL, the library the framework ships: a source and a
/// few buffers used again and again, so a block of sound costs no allocation (the framework's streaming
/// voice makes a new buffer object for each). Calls that fail throw, and the game then runs silent.
/// </summary>
sealed unsafe class OpenAl : IDisposable
{
    const int AL_NO_ERROR = 0, AL_SOURCE_STATE = 0x1010, AL_PLAYING = 0x1012, AL_BUFFERS_PROCESSED = 0x1016, AL_FORMAT_STEREO16 = 0x1103;

    static readonly IntPtr library = Load();
    static readonly delegate* unmanaged<byte*, IntPtr> alcOpenDevice = (delegate* unmanaged<byte*, IntPtr>)Export("alcOpenDevice");
    static readonly delegate* unmanaged<IntPtr, int*, IntPtr> alcCreateContext = (delegate* unmanaged<IntPtr, int*, IntPtr>)Export("alcCreateContext");
    static readonly delegate* unmanaged<IntPtr, byte> alcMakeContextCurrent = (delegate* unmanaged<IntPtr, byte>)Export("alcMakeContextCurrent");
    static readonly delegate* unmanaged<IntPtr, void> alcDestroyContext = (delegate* unmanaged<IntPtr, void>)Export("alcDestroyContext");
    static readonly delegate* unmanaged<IntPtr, byte> alcCloseDevice = (delegate* unmanaged<IntPtr, byte>)Export("alcCloseDevice");
    static readonly delegate* unmanaged<int> alGetError = (delegate* unmanaged<int>)Export("alGetError");
    static readonly delegate* unmanaged<int, uint*, void> alGenSources = (delegate* unmanaged<int, uint*, void>)Export("alGenSources");
    static readonly delegate* unmanaged<int, uint*, void> alDeleteSources = (delegate* unmanaged<int, uint*, void>)Export("alDeleteSources");
    static readonly delegate* unmanaged<int, uint*, void> alGenBuffers = (delegate* unmanaged<int, uint*, void>)Export("alGenBuffers");
    static readonly delegate* unmanaged<int, uint*, void> alDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Export("alDeleteBuffers");
    static readonly delegate* unmanaged<uint, int, void*, int, int, void> alBufferData = (delegate* unmanaged<uint, int, void*, int, int, void>)Export("alBufferData");
    static readonly delegate* unmanaged<uint, int, uint*, void> alSourceQueueBuffers = (delegate* unmanaged<uint, int, uint*, void>)Export("alSourceQueueBuffers");
    static readonly delegate* unmanaged<uint, int, uint*, void> alSourceUnqueueBuffers = (delegate* unmanaged<uint, int, uint*, void>)Export("alSourceUnqueueBuffers");
    static readonly delegate* unmanaged<uint, int, int*, void> alGetSourcei = (delegate* unmanaged<uint, int, int*, void>)Export("alGetSourcei");
    static readonly delegate* unmanaged<uint, void> alSourcePlay = (delegate* unmanaged<uint, void>)Export("alSourcePlay");
    static readonly delegate* unmanaged<uint, void> alSourceStop = (delegate* unmanaged<uint, void>)Export("alSourceStop");

    static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "openal.dll", "soft_oal.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libopenal.dylib", "libopenal.1.dylib" }
            : new[] { "libopenal.so", "libopenal.so.1" };
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var h)) return h;
        return IntPtr.Zero;
    }

    static IntPtr Export(string name) => library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var f) ? f : IntPtr.Zero;

    IntPtr device, context;
    uint source;
    readonly uint[] buffers;
    readonly int rate;
    bool hasSource;

    /// <summary>Opens the default device with one stereo 16-bit voice of <paramref name="bufferCount"/> buffers.</summary>
    public OpenAl(int rate, int bufferCount)
    {
        this.rate = rate;
        buffers = new uint[bufferCount];
        if (alcOpenDevice == null || alSourceUnqueueBuffers == null || alSourceStop == null)
            throw new InvalidOperationException("OpenAL could not be loaded");
        device = alcOpenDevice(null);
        if (device == IntPtr.Zero) throw new InvalidOperationException("no sound device could be opened");
        context = alcCreateContext(device, null);
        if (context == IntPtr.Zero || alcMakeContextCurrent(context) == 0)
        {
            Dispose();
            throw new InvalidOperationException("no sound context could be made");
        }
        try
        {
            uint s;
            alGenSources(1, &s);
            Check("making the voice");
            source = s;
            hasSource = true;
            fixed (uint* b = buffers) alGenBuffers(buffers.Length, b);
            Check("making its buffers");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The voice's buffers, each to be filled once with <see cref="Queue"/> before it plays.</summary>
    public ReadOnlySpan<uint> allBuffers => buffers;

    /// <summary>Sends a block of interleaved stereo 16-bit samples into <paramref name="buffer"/> and queues it.</summary>
    public void Queue(uint buffer, ReadOnlySpan<byte> block)
    {
        fixed (byte* p = block) alBufferData(buffer, AL_FORMAT_STEREO16, p, block.Length, rate);
        alSourceQueueBuffers(source, 1, &buffer);
        Check("queueing a block");
    }

    /// <summary>Buffers the voice has played; a voice that ran dry counts every buffer it holds.</summary>
    public int played
    {
        get
        {
            int done;
            alGetSourcei(source, AL_BUFFERS_PROCESSED, &done);
            Check("asking what was played");
            return done;
        }
    }

    /// <summary>Takes the oldest played buffer off the voice's queue.</summary>
    public uint TakePlayed()
    {
        uint b;
        alSourceUnqueueBuffers(source, 1, &b);
        Check("taking a played block");
        return b;
    }

    /// <summary>Plays the queue (again, after it ran dry).</summary>
    public void KeepPlaying()
    {
        int state;
        alGetSourcei(source, AL_SOURCE_STATE, &state);
        if (state != AL_PLAYING) alSourcePlay(source);
        Check("starting the voice");
    }

    void Check(string doing)
    {
        int e = alGetError();
        if (e != AL_NO_ERROR) throw new InvalidOperationException($"OpenAL error 0x{e:X} {doing}");
    }

    public void Dispose()
    {
        if (hasSource)
        {
            alSourceStop(source);
            uint s = source;
            alDeleteSources(1, &s);
            fixed (uint* b = buffers) alDeleteBuffers(buffers.Length, b);
            hasSource = false;
        }
        if (context != IntPtr.Zero)
        {
            alcMakeContextCurrent(IntPtr.Zero);
            alcDestroyContext(context);
            context = IntPtr.Zero;
        }
        if (device != IntPtr.Zero)
        {
            alcCloseDevice(device);
            device = IntPtr.Zero;
        }
    }
}
