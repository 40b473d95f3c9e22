using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Icons = Quorvane.Client.Skin.Icons;

namespace Quorvane.Client.Betting.History;

/// <summary>An outcome picture: a glyph on a tinted disc.</summary>
public readonly record struct OutcomePicture(int Glyph, Color32 Color);
