namespace Velmora.Game;

/// <summary>One instruction picture: a shipped picture (its path under assets/) and the line under it.</summary>
public sealed record InstructionPicture(string sprite, string caption);
