using Elemancer.Engine.Logging;

namespace Elemancer.Desktop;

/// <summary>What the host hands to the code that makes the world it runs.</summary>
/// <param name="ScreenSize">The window's size when the world starts; null without a window.</param>
/// <param name="ContentRoot">The content folder (--content); null for the one beside the program.</param>
/// <param name="CacheSounds">The made sounds are kept in the data folder's sound cache (not in a throwaway folder's: the attract mode's, a --level game's).</param>
internal sealed record GameSetup(int? Seed, string DataFolder, Log Log, bool AdsOff, (int Width, int Height)? ScreenSize, string? ContentRoot, bool CacheSounds = true);
