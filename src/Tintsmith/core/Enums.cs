namespace Tintsmith;

// The numbers are part of the settings file format and of the per-language tables: never renumber.

public enum GameMode { CameraMovement = 0, PaintBrush = 1, PaintSticker = 2 }

public enum StickerType { Sticker = 0, Base = 1 }

/// <summary>Side of the square paint texture; the value is the pixel count itself.</summary>
public enum ResolutionSize { PX4096 = 4096, PX2048 = 2048, PX1024 = 1024, PX512 = 512, PX256 = 256, PX128 = 128 }

public enum AppLanguage { Deutsch = 0, Spanish = 1, English = 2, Portuguese = 3, Russian = 4, Japanese = 5 }

public enum DownloadStatus { NotDownloaded = 0, Downloading = 1, Downloaded = 2 }

public enum GraphicsQuality { LQ = 0, HQ = 1 }

public enum SearchEngine { Google = 0, Yahoo = 1, Bing = 2 }

public enum AppStage { MainScreen = 0, TutorialPlay = 1, SideMenu = 2, DownloadMenu = 3, SettingsMenu = 4, InfoScreen = 5 }
