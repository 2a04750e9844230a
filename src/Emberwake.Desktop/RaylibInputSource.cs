namespace Emberwake.Desktop;

/// <summary>Feeds the engine's input from raylib's mouse and keyboard.</summary>
public sealed class RaylibInputSource
{
}
