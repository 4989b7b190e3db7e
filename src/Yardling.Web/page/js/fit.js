// The game's screen fitted into this page's window: as large as it fits without stretching, and
// centred. On the page the player is using, the game's screen is its window, so it fills it; any
// other page playing the same game shows it with bars at the sides or above and below.

export function fitScreen(screenWidth, screenHeight, windowWidth, windowHeight) {
  const width = Math.max(1, screenWidth);
  const height = Math.max(1, screenHeight);
  const scale = Math.min(windowWidth / width, windowHeight / height);
  return {
    left: (windowWidth - width * scale) / 2,
    top: (windowHeight - height * scale) / 2,
    width: width * scale,
    height: height * scale,
    scale,
  };
}
