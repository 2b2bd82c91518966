namespace Tavori.Game;

// Placeholder so the scaffold builds; the card tile replaces it.
public partial class Num : Tavori.Engine.Component
{
}
