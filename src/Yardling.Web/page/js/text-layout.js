// Where the lines of a text go in its element's box, in page pixels. The game measured the lines
// (every character advances half the font size, lines follow at the line step) in canvas units;
// the text's scale turns those into the screen pixels the box is drawn in.

export const characterAdvance = 0.5;

export function placeLines(text, boxWidth, boxHeight) {
  const [scaleX, scaleY] = text.scale ?? [1, 1];
  const fontSize = text.fontSize ?? 14;
  const step = (text.lineStep ?? fontSize * 1.2) * scaleY;
  const advance = characterAdvance * fontSize * scaleX;
  const lines = text.lines ?? [];
  const alignment = text.alignment ?? 'upperLeft';
  const total = lines.length * step;
  const top = alignment.startsWith('upper') ? 0 : alignment.startsWith('middle') ? (boxHeight - total) / 2 : boxHeight - total;
  const across = alignment.endsWith('Left') ? 0 : alignment.endsWith('Center') ? 0.5 : 1;
  return lines.map((runs, index) => {
    const characters = runs.reduce((count, run) => count + run.text.length, 0);
    const width = characters * advance;
    return {
      top: top + index * step,
      left: (boxWidth - width) * across,
      width,
      height: step,
      fontPixels: fontSize * scaleY,
      advance,
      runs,
    };
  });
}
