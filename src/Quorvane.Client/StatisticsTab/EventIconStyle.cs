using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>How one event icon looks: a glyph, or a card of one colour.</summary>
public readonly record struct EventIconStyle(int Glyph, Color32 Color, bool Card = false);
