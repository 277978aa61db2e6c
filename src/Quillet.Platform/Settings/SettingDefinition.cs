namespace Quillet.Platform.Settings;

/// <summary>
/// One documented key of the settings file: its name, its default as text, and what it is for.
/// The environment variable QUILLET_&lt;KEY in upper case&gt; overrides the file. Secrets are marked so
/// that they are never logged.
/// </summary>
public sealed record SettingDefinition(string Key, string Default, string Description, bool Secret = false);
