using System.Numerics;

namespace Brantoleum.Platform.Input;

/// <summary>What the player last played with.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
