namespace Curbside.Scenes.Showroom;

/// <summary>The texts the showroom screen shows for each vehicle, in showroom order; empty where a vehicle has none.</summary>
internal sealed class ShowroomTexts
{
    public ShowroomTexts(int count)
    {
        Names = Empty(count);
        Places = Empty(count);
        Details = Empty(count);
        Speed = Empty(count);
        Acceleration = Empty(count);
        Grip = Empty(count);
        Braking = Empty(count);
    }

    public string[] Names { get; }

    /// <summary>"2 / 4": where the vehicle stands in the row.</summary>
    public string[] Places { get; }

    /// <summary>Drive, power and mass.</summary>
    public string[] Details { get; }

    public string[] Speed { get; }

    public string[] Acceleration { get; }

    public string[] Grip { get; }

    public string[] Braking { get; }

    private static string[] Empty(int count)
    {
        var texts = new string[count];
        Array.Fill(texts, string.Empty);
        return texts;
    }
}
