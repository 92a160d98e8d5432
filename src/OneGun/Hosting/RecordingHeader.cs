using System.Numerics;
using System.Text;
using System.Text.Json;
using OneGun.Cli;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>The start of a recorded run: everything besides the frames that makes it come out the same.</summary>
public sealed class RecordingHeader
{
    public string Version { get; init; } = GameVersion.Current;
    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>The saved progress the run started from.</summary>
    public IReadOnlyDictionary<string, int> Progress { get; init; } = new Dictionary<string, int>();
    /// <summary>The text of the run's own arena file (--arena), if it had one, and that file's name.</summary>
    public string? ArenaText { get; init; }
    public string? ArenaFile { get; init; }
    public string? Showcase { get; init; }
    /// <summary>The desktop settings that change how the run plays (the UI's size moves every button
    /// under the pointer), as they were when it began; a replay plays with them, whatever this machine's are.</summary>
    public IReadOnlyDictionary<string, double> Desktop { get; init; } = new Dictionary<string, double>();

    /// <summary>The desktop settings a recording keeps (see <see cref="Desktop"/>), with the value a
    /// recording that has none of them was made with.</summary>
    public static readonly IReadOnlyList<(string Key, double Default)> RecordedDesktop = [(AccessibilitySettings.ScaleKey, AccessibilitySettings.ScaleDefault)];

    /// <summary>This run's values of the settings a recording keeps.</summary>
    public static Dictionary<string, double> DesktopOf(IDesktopSettings settings) =>
        RecordedDesktop.ToDictionary(k => k.Key, k => settings.GetNumber(k.Key, k.Default), StringComparer.Ordinal);

    /// <summary>The key bindings the run began with, by their settings' names (<c>keys.up</c>: <c>"W"</c>):
    /// the recording keeps the keys pressed, and a replay reads them with the same bindings.</summary>
    public IReadOnlyDictionary<string, string> Keys { get; init; } = new Dictionary<string, string>();

    /// <summary>The bindings a replay of this recording plays with (the defaults for a recording without them).</summary>
    public Dictionary<string, string> ReplayKeys() =>
        KeyBindings.Actions.ToDictionary(KeyBindings.SettingKey,
            a => Keys.TryGetValue(KeyBindings.SettingKey(a), out var v) ? v : KeyBindings.Name(KeyBindings.Default(a)), StringComparer.Ordinal);

    /// <summary>The values a replay of this recording plays with.</summary>
    public Dictionary<string, double> ReplayDesktop() =>
        RecordedDesktop.ToDictionary(k => k.Key, k => Desktop.TryGetValue(k.Key, out var v) ? v : k.Default, StringComparer.Ordinal);
}
