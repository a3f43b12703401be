using Tomlyn.Model;
using Tomlyn.Serialization;

namespace Roadstorm.Desktop.Settings;

/// <summary>The TOML reader's description of a plain table, made at build time: a trimmed build keeps no reflection path to it.</summary>
[TomlSerializable(typeof(TomlTable))]
internal sealed partial class SettingsToml : TomlSerializerContext;
