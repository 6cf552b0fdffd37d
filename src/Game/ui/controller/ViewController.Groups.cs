using Engine.Scene;
using Engine.UI;
using RuduVud.Scripts.Views;
using RuduVud.Scripts.Views.Ui;

public sealed partial class ViewController
{
    /// <summary>World-side views.</summary>
    public sealed class GameViews
    {
        CameraView? _camera;
        Transform? _levelRoot;
        Transform? _fxRoot;
        FxView? _completeFx;
        DebugLevelView? _debugLevelView;

        /// <summary>The camera rig; its own transform is the rig's root.</summary>
        /// <summary>The camera rig; its own transform is the rig's root.</summary>
        public CameraView? camera => _camera;
        /// <summary>Parent of each level's object tree.</summary>
        public Transform? levelRoot => _levelRoot;
        /// <summary>Parent for world effects.</summary>
        public Transform? fxRoot => _fxRoot;
        /// <summary>The completion effect (confetti).</summary>
        public FxView? completeFx => _completeFx;
        /// <summary>Debug drawing of the aim geometry.</summary>
        public DebugLevelView? debugLevelView => _debugLevelView;
    }

    /// <summary>Screen-side views.</summary>
    public sealed class UiViews
    {
        Canvas? _canvas;
        UiRect? _canvasRoot;
        ScreenInputPoller? _playerInput;
        TutorialFinger? _tutorialFinger;
        UiRect? _itemShowPosition;
        ObtainWindow? _obtainWindow;
        FxButton? _fxButton;
        PointCounterView? _pointCounter;
        BallSelectorUi? _ballSelectorUi;

        public Canvas? canvas => _canvas;
        public UiRect? canvasRoot => _canvasRoot;
        /// <summary>Touch input of the play area.</summary>
        public ScreenInputPoller? playerInput => _playerInput;
        /// <summary>The tutorial hand.</summary>
        public TutorialFinger? tutorialFinger => _tutorialFinger;
        /// <summary>Where on screen an obtained ball is presented.</summary>
        public UiRect? itemShowPosition => _itemShowPosition;
        /// <summary>The window offering a dropped ball.</summary>
        public ObtainWindow? obtainWindow => _obtainWindow;
        public FxButton? retryButton => _fxButton;
        public PointCounterView? pointCounter => _pointCounter;
        public BallSelectorUi? ballSelectorUi => _ballSelectorUi;
    }

    /// <summary>Environment objects of the scene.</summary>
    public sealed class Environments
    {
        Engine.Audio.AudioSource? _audioSource;

        public Engine.Audio.AudioSource? audioSource => _audioSource;
    }
}
