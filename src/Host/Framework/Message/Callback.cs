namespace Host.Framework.Message;

/// <summary>A message-bus listener without arguments.</summary>
public delegate void Callback();
