namespace Engine;

/// <summary>An item of a <see cref="SlotList{T}"/>: its index there, -1 while it is in none.</summary>
interface ISlotted
{
    int Slot { get; set; }
}
