namespace Pellamor.Engine;

/// <summary>The small pictures the host draws from shapes, so the menus need no image files.</summary>
public enum IconKind
{
    Play, Pause, ArrowLeft, ArrowRight, Lock, Podium, Star, Gear, Cross, Check, Trophy, Door, Restart, Grid, Heart, Mail, Dot, Minus, Plus, Medal,
}

/// <summary>An icon centred in its object's rectangle, as large as the rectangle's smaller side allows.</summary>
public sealed class Icon : Component
{
    public IconKind kind;
    public Color color = Color.White;
}
