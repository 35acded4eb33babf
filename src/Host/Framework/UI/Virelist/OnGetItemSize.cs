using System.Numerics;
using Engine.Core;

namespace Host.Framework.UI.Virelist;

/// <summary>Answers the size (width, height) of the item showing the index.</summary>
public delegate Vector2 OnGetItemSize(Transform transform, int itemIdx);
