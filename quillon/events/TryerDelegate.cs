/// <summary>A predicate that approves (true) or refuses (false) a start, a stop or an attempt.</summary>
public delegate bool TryerDelegate();
