import { pageTop, pagePoint } from './axes.js';
import { placeLines } from './text-layout.js';

const margin = 12;

function overlap(a, b) {
  const width = Math.min(a.right, b.right) - Math.max(a.left, b.left);
  const height = Math.min(a.bottom, b.bottom) - Math.max(a.top, b.top);
  return width > 0 && height > 0 ? width * height : 0;
}

function box(left, top, width, height) {
  return { left, top, right: left + width, bottom: top + height };
}

// The screen box of an element, in the game's screen pixels from the top-left, cut to its mask.
function screenBox(entry, screenHeight) {
  let found;
  if (entry.corners) {
    const points = [entry.corners.upperLeft, entry.corners.upperRight, entry.corners.lowerLeft, entry.corners.lowerRight]
      .filter(Boolean)
      .map(point => pagePoint(point, screenHeight));
    const xs = points.map(([x]) => x);
    const ys = points.map(([, y]) => y);
    found = { left: Math.min(...xs), top: Math.min(...ys), right: Math.max(...xs), bottom: Math.max(...ys) };
  } else {
    const [x, y, width, height] = entry.rect;
    found = box(x, pageTop(y, height, screenHeight), width, height);
  }
  if (entry.clip) {
    const [cx, cy, cw, ch] = entry.clip;
    const clip = box(cx, pageTop(cy, ch, screenHeight), cw, ch);
    found = { left: Math.max(found.left, clip.left), top: Math.max(found.top, clip.top), right: Math.min(found.right, clip.right), bottom: Math.min(found.bottom, clip.bottom) };
  }
  return found;
}

// What the player reads or presses in the game's interface, as page boxes: every button that
// shows, and the lines of every text (not the text's whole box, which may be mostly empty).
export function readAndPressed(state, fit) {
  const boxes = [];
  const toPage = (b) => ({
    left: fit.left + b.left * fit.scale,
    top: fit.top + b.top * fit.scale,
    right: fit.left + b.right * fit.scale,
    bottom: fit.top + b.bottom * fit.scale,
  });
  for (const entry of state.elements.values()) {
    if ((entry.alpha ?? 1) <= 0.02 || (!entry.text && entry.interactable === undefined)) {
      continue;
    }
    const element = screenBox(entry, state.screenHeight);
    if (element.right <= element.left || element.bottom <= element.top) {
      continue;
    }
    if (entry.interactable !== undefined || entry.corners) {
      boxes.push(toPage(element));
      continue;
    }
    const [, , width, height] = entry.rect ?? [0, 0, element.right - element.left, element.bottom - element.top];
    for (const line of placeLines(entry.text, width, height)) {
      if (line.width > 0) {
        boxes.push(toPage(box(element.left + line.left, element.top + line.top, line.width, line.height)));
      }
    }
  }
  return boxes;
}

// Where a box of this size sits on a window clear of the given boxes: the first of the window's
// edges and corners that covers none of them (bottom centre first), else the one that covers least.
export function freeSpot(width, height, windowWidth, windowHeight, taken) {
  const centre = (windowWidth - width) / 2;
  const middle = (windowHeight - height) / 2;
  const right = windowWidth - width - margin;
  const bottom = windowHeight - height - margin;
  const spots = [
    [centre, bottom], [centre, margin],
    [margin, bottom], [right, bottom], [margin, margin], [right, margin],
    [margin, middle], [right, middle],
  ];
  let best = null;
  for (const [left, top] of spots) {
    const spot = box(Math.max(0, left), Math.max(0, top), width, height);
    const covered = taken.reduce((sum, other) => sum + overlap(spot, other), 0);
    if (covered === 0) {
      return spot;
    }
    if (!best || covered < best.covered) {
      best = { ...spot, covered };
    }
  }
  return best;
}
