using Platform.Scene;

/// <summary>Marks a standing runner character of a level.</summary>
public class AI : Behaviour
{
}
