using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>A sport icon with its display name.</summary>
public readonly record struct SportIcon(int Glyph, string Name);
