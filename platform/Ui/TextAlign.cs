/*
 * Names the alignments a UiLabel can hold.
 */
using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>
/// Default value is Left, but UiLabel starts at Center.
/// </summary>
public enum TextAlign { Left, Center, Right }
