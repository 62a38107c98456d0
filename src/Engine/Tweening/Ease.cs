/*
 * Lists the easing choices a Tween can hold; Linear, its default, is the sole one.
 */
namespace Engine.Tweening;

public enum Ease { Linear }
