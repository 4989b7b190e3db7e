// The game's world is left-handed: +x right, +y up, +z forward, and a camera looks along its +z.
// three.js is right-handed and its cameras look along -z. Mirroring the z axis maps one onto the
// other: a point (x, y, z) is (x, y, -z), and a rotation keeps its angle about the mirrored axis
// but turns the other way, so the quaternion (x, y, z, w) becomes (-x, -y, z, w). A camera's
// forward +z then lands on three's -z, its right stays +x and its up +y, so the game's camera pose
// is used as it is. Sizes and scales are the same in both.

export function toThreePosition([x, y, z]) {
  return [x, y, -z];
}

export function toThreeRotation([x, y, z, w]) {
  return [-x, -y, z, w];
}

// The game's screen has (0, 0) at the lower-left corner with y up; a page has it at the top-left
// with y down. The top of a rectangle that starts at y and is h high:
export function pageTop(y, height, screenHeight) {
  return screenHeight - y - height;
}

// A point of the game's screen on the page.
export function pagePoint([x, y], screenHeight) {
  return [x, screenHeight - y];
}
