namespace Kestra.Platform;

/// <summary>
/// One key changed inside a <see cref="StoredSettingsBatch"/>: its value before the batch and the
/// value it was left with (an int, a float or a string; null = no value).
/// </summary>
public readonly record struct StoredSettingChange(string Key, object? Before, object? After);
