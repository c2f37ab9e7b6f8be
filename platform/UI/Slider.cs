using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked along the element's width,
/// left to right. A press on the slider (its track, fill or handle) sets the value from the pointer's
/// x in the slider's rectangle and dragging follows, while it is <see cref="interactable"/>. The fill's
/// right anchor and the handle's anchors are set from <see cref="normalizedValue"/>.
/// </summary>
/// <remarks>
/// The value is kept clamped (and rounded when <see cref="wholeNumbers"/>); <see cref="onValueChanged"/>
/// is raised once for each change the clamped value actually makes. Until the slider is created in a
/// running scene (a template, or while scene data is still setting its fields in any order) a value
/// is taken as given and without notice; it is clamped when the slider is created.
/// </remarks>
public class Slider : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The value at the left end.</summary>
    public float minValue;

    /// <summary>The value at the right end.</summary>
    public float maxValue = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>Whether the pointer can change the value.</summary>
    public bool interactable = true;

    /// <summary>Stretched from the left edge of its parent to the value's position.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value's position along its parent.</summary>
    public RectTransform? handleRect;

    /// <summary>Raised with the new value each time the value changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public PlatformEvent<float> onValueChanged = new();

    private float _value;
    private bool _grabbed;

    /// <summary>The current value, clamped into the range and rounded when whole numbers are asked for.</summary>
    [Serialized]
    public float value
    {
        get => Constrain(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum (0 for an empty range).</summary>
    public float normalizedValue
    {
        get
        {
            var range = maxValue - minValue;
            return range == 0f ? 0f : Math.Clamp((value - minValue) / range, 0f, 1f);
        }

        set => this.value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value (clamped and rounded) without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public void OnPointerDown(PointerEventData eventData)
    {
        _grabbed = interactable;
        if (_grabbed)
        {
            FollowPointer(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_grabbed && interactable)
        {
            FollowPointer(eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => _grabbed = false;

    protected internal override void OnCreated() => _value = Constrain(_value);

    protected internal override void OnEnabled() => UpdateVisuals();

    protected internal override void OnDisabled() => _grabbed = false;

    // The range is made of plain fields; following it every frame keeps the fill and handle right.
    protected internal override void OnFrame() => UpdateVisuals();

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input))
        {
            return;
        }

        if (!Created)
        {
            _value = input;
            return;
        }

        var previous = Constrain(_value);
        var next = Constrain(input);
        _value = next;
        UpdateVisuals();
        if (notify && next != previous)
        {
            onValueChanged.Invoke(next);
        }
    }

    private float Constrain(float input)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        if (wholeNumbers)
        {
            input = MathF.Round(input, MidpointRounding.AwayFromZero);
            low = MathF.Ceiling(low);
            high = MathF.Floor(high);
            if (high < low)
            {
                high = low;
            }
        }

        return Math.Clamp(input, low, high);
    }

    private void FollowPointer(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        normalizedValue = rect.ScreenToNormalized(eventData.Position).X;
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        if (fillRect.Exists())
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = t };
        }

        if (handleRect.Exists())
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = t };
            handleRect.anchorMax = handleRect.anchorMax with { X = t };
        }
    }
}
