using Elemancer.Engine.Logging;

namespace Elemancer.Desktop;

/// <summary>What the host hands to the code that makes the world it runs.</summary>
/// <param name="ScreenSize">The window's size when the world starts; null without a window.</param>
/// <param name="ContentRoot">The content folder (--content); null for the one beside the program.</param>
internal sealed record GameSetup(int? Seed, string DataFolder, Log Log, bool AdsOff, (int Width, int Height)? ScreenSize, string? ContentRoot);
