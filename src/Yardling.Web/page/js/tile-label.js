// The words a picture without art shows in its tile, set to fit the tile: lines break between
// words only, and the words are set smaller until every word fits the tile's width and every line
// its height. A long word in a small tile (a phone's inventory) is set as small as it needs.

const labelFont = '"DejaVu Sans", "Liberation Sans", sans-serif';
const largestPixels = 11;
const stepPixels = 0.5;
const lineHeight = 1.1;
const paddingPixels = 1;
// An engine may draw a word a little wider than the canvas measures it (rounding the glyphs to
// whole pixels): the words are fitted to a little less than the room there is.
const room = 0.9;

let context = null;

// The width of a text at 100 px, in pixels.
function measureAt100(text) {
  context ??= document.createElement('canvas').getContext('2d');
  context.font = `100px ${labelFont}`;
  return context.measureText(text).width;
}

// The lines the words take at a size, broken between words, or none when a word is wider than the width.
function lineCount(widths, spaceWidth, size, width) {
  let lines = 0;
  let used = 0;
  for (const word of widths) {
    const wordWidth = word * size / 100;
    if (wordWidth > width) {
      return null;
    }
    if (lines > 0 && used + spaceWidth * size / 100 + wordWidth <= width) {
      used += spaceWidth * size / 100 + wordWidth;
    } else {
      lines += 1;
      used = wordWidth;
    }
  }
  return lines;
}

// The largest size, in steps down from the one at which the widest word just fits across, at
// which the lines the words take fit the height.
function labelPixels(words, width, height) {
  const widths = words.split(/\s+/).filter(Boolean).map(measureAt100);
  const spaceWidth = measureAt100(' ');
  const across = (width - 2 * paddingPixels) * room;
  const down = height - 2 * paddingPixels;
  const widest = Math.max(0, ...widths);
  const largest = widest > 0 ? Math.min(largestPixels, across * 100 / widest) : largestPixels;
  for (let size = largest; size > 0; size -= stepPixels) {
    const lines = lineCount(widths, spaceWidth, size, across);
    if (lines !== null && lines * size * lineHeight <= down) {
      return size;
    }
  }
  // Below a step: one word to a line, as small as the height asks.
  return Math.max(0, Math.min(largest, down / (Math.max(1, widths.length) * lineHeight)));
}

export function tileLabel(words, width, height) {
  const label = document.createElement('span');
  label.className = 'tile-label';
  label.textContent = words;
  Object.assign(label.style, {
    font: `${labelPixels(words, width, height)}px/${lineHeight} ${labelFont}`,
    padding: `${paddingPixels}px`,
  });
  return label;
}
