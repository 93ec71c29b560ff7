using System;

namespace Gravewood.Engine.Animation;

/// <summary>
/// What an animator state plays: a skeleton animation by name, a run of sprite frames, or nothing but
/// time (a wait of a given length). Knows its name and its length in seconds.
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly bool isLooping;
    /// <summary>The skeleton animation played on track 0 of the object's skeleton, or null.</summary>
    public readonly string? skeletonAnimationName;
    /// <summary>Sprite names shown one after another at <see cref="frameRate"/>, or null.</summary>
    public readonly string[]? frames;
    public readonly float frameRate;
    /// <summary>Keys that move an object (the animator's own or a child), or null.</summary>
    public readonly TransformCurves? transformCurves;

    AnimationClip(string name, float length, bool loop, string? skeletonAnimationName, string[]? frames, float frameRate, TransformCurves? curves = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip length must be 0 or more seconds");
        this.name = name;
        this.length = length;
        isLooping = loop;
        this.skeletonAnimationName = skeletonAnimationName;
        this.frames = frames;
        this.frameRate = frameRate;
        transformCurves = curves;
    }

    /// <summary>A clip that plays a skeleton animation; its length is the animation's duration.</summary>
    public static AnimationClip FromSkeleton(string name, SkeletonData skeleton, string animationName, bool loop)
    {
        var a = skeleton.FindAnimation(animationName)
            ?? throw new ArgumentException($"skeleton '{skeleton.name}' has no animation named '{animationName}'", nameof(animationName));
        return new AnimationClip(name, a.Duration, loop, a.name, null, 0f);
    }

    /// <summary>A clip that plays a skeleton animation whose length is already known.</summary>
    public static AnimationClip FromSkeletonAnimation(string name, string animationName, float length, bool loop)
        => new(name, length, loop, animationName, null, 0f);

    /// <summary>Sprite frames at a frame rate; the length is frames / rate.</summary>
    public static AnimationClip FromFrames(string name, string[] frames, float frameRate, bool loop)
    {
        if (frames.Length == 0) throw new ArgumentException("a frame clip needs at least one frame", nameof(frames));
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "a frame rate must be above 0");
        return new AnimationClip(name, frames.Length / frameRate, loop, null, (string[])frames.Clone(), frameRate);
    }

    /// <summary>Moves an object by key frames; the length defaults to the last key.</summary>
    public static AnimationClip FromTransform(string name, TransformCurves curves, bool loop, float length = -1f)
    {
        float last = curves.LastKey;
        if (length < 0f) length = last;
        if (length < last) throw new ArgumentOutOfRangeException(nameof(length), length, $"the length is shorter than the last key at {last}");
        return new AnimationClip(name, length, loop, null, null, 0f, curves);
    }

    // the frames' sprites, looked up once for every animator that plays the clip; a failed look-up keeps its message
    Sprite?[]? sprites;
    string?[]? spriteErrors;
    int spritesGeneration;

    /// <summary>The sprite of each frame (null where it could not be found, <paramref name="errors"/> saying why), or null for a clip without frames.</summary>
    internal Sprite?[]? FrameSprites(out string?[]? errors)
    {
        errors = null;
        if (frames == null) return null;
        if (sprites == null || spritesGeneration != Atlases.generation)
        {
            sprites = new Sprite?[frames.Length];
            spriteErrors = null;
            spritesGeneration = Atlases.generation;
            for (int i = 0; i < frames.Length; i++)
            {
                try { sprites[i] = Atlases.GetSprite(frames[i]); }
                catch (Exception e) when (e is ArgumentException or System.Collections.Generic.KeyNotFoundException or System.IO.IOException)
                {
                    spriteErrors ??= new string?[frames.Length];
                    spriteErrors[i] = e.Message;
                }
            }
        }
        errors = spriteErrors;
        return sprites;
    }

    /// <summary>Seconds into the clip's own time line after <paramref name="stateSeconds"/> in the state.</summary>
    public float ClipTime(float stateSeconds)
    {
        if (length <= 0f) return 0f;
        if (!isLooping) return Math.Min(stateSeconds, length);
        float t = stateSeconds % length;
        return t == 0f && stateSeconds > 0f ? length : t;
    }

    /// <summary>A clip that only takes time (a pause between states).</summary>
    public static AnimationClip Empty(string name, float length, bool loop = false) => new(name, length, loop, null, null, 0f);

    /// <summary>The frame shown <paramref name="seconds"/> into the clip.</summary>
    public int FrameAt(float seconds)
    {
        if (frames == null) return -1;
        int i = (int)MathF.Floor(seconds * frameRate);
        if (isLooping) { i %= frames.Length; if (i < 0) i += frames.Length; }
        return Math.Clamp(i, 0, frames.Length - 1);
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
