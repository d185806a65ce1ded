namespace Velmora.Engine.UI;

/// <summary>What a widget is, for hosts that draw the tree. Every drawable widget is a <see cref="UiImage"/> or a <see cref="UiText"/>.</summary>
public enum WidgetKind
{
    /// <summary>Draws nothing itself; only its children.</summary>
    Container = 0,
    Image,
    Text,
    Button,
    Slider,
    Toggle,
    InputField,
    ScrollView,
    PageView,
    Layout,
    Bar,
    MessageBox,
    LoadingOverlay,

    /// <summary>A 3D figure drawn inside the widget's rectangle (see <see cref="UiModelView"/>).</summary>
    ModelView,
}
