namespace Korvel.Framework;

/// <summary>A record that can tell when its fields hold more than it legitimately may (checked on load and before save).</summary>
public interface IKDataChecked
{
    /// <summary>What is wrong, or null when the record is fine.</summary>
    string? DataProblem();
}
