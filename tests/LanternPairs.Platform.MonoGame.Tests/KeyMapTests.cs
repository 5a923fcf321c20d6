using LanternPairs.Platform.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LanternPairs.Platform.MonoGame.Tests;

/// <summary>The keys the game answers reach it from either row or pad that carries them.</summary>
public class KeyMapTests
{
    [Theory]
    [InlineData(XnaKeys.Home, Key.Home)]
    [InlineData(XnaKeys.Delete, Key.Delete)]
    [InlineData(XnaKeys.D0, Key.D0)]
    [InlineData(XnaKeys.NumPad0, Key.D0)]
    [InlineData(XnaKeys.D9, Key.D9)]
    [InlineData(XnaKeys.OemPlus, Key.Plus)]
    [InlineData(XnaKeys.Add, Key.Plus)]
    [InlineData(XnaKeys.OemMinus, Key.Minus)]
    [InlineData(XnaKeys.Subtract, Key.Minus)]
    [InlineData(XnaKeys.End, Key.None)]
    public void A_key_maps_to_the_game_s_own(XnaKeys key, Key expected) => Assert.Equal(expected, KeyMap.Map(key));
}
