using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>How a filled image shows only part of itself.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }
