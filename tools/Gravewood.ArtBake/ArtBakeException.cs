using System;

namespace Gravewood.ArtBake;

// A source the baker refuses; the message names the file and the place.
public sealed class ArtBakeException(string message) : Exception(message);
