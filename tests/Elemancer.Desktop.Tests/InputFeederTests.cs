using Elemancer.Desktop.Platform;
using Elemancer.Engine.Input;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

public class InputFeederTests
{
    /// <summary>Any key the game lets the player choose reaches it from the window: each has a raylib key of its own.</summary>
    [Fact]
    public void EveryKeyOfTheEngineIsReadFromARaylibKeyOfItsOwn()
    {
        Key[] keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
        KeyboardKey[] raylibKeys = [.. keys.Select(InputFeeder.RaylibKey)];

        Assert.DoesNotContain(KeyboardKey.Null, raylibKeys);
        Assert.Equal(keys.Length, raylibKeys.Distinct().Count());
        Assert.Equal(keys, raylibKeys.Select(InputFeeder.EngineKey));
        Assert.Equal(Key.None, InputFeeder.EngineKey(KeyboardKey.CapsLock));
    }
}
