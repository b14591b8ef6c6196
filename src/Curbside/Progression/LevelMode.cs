namespace Curbside.Progression;

/// <summary>The modes levels belong to; there is one.</summary>
public enum LevelMode
{
    classic = 0,
}
